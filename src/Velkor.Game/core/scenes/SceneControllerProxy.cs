using Velkor;
using Velkor.Engine;

/// <summary>
/// Sits in the arenas: returns a player who chose to spectate to the main menu some seconds
/// after the round ends, and gives buttons a way to ask the scene controller for a scene.
/// </summary>
public sealed class SceneControllerProxy : Behaviour
{
    private const float ReturnToMenuDelaySeconds = 8f;

    private bool _manualObserving;

    public void LoadMainMenu()
    {
        if (SceneController.Instance.IsAlive()) SceneController.Instance.LoadSceneLocally(GameMode.MainMenu);
    }

    public void LoadSceneByMode(GameMode mode)
    {
        if (SceneController.Instance.IsAlive()) SceneController.Instance.LoadSceneLocally(mode);
    }

    protected override void OnEnable()
    {
        LocalEvents.RoundOver += OnRoundOver;
        LocalEvents.ManualOberverModeEnter += OnManualObserverModeEnter;
    }

    protected override void OnDisable()
    {
        LocalEvents.RoundOver -= OnRoundOver;
        LocalEvents.ManualOberverModeEnter -= OnManualObserverModeEnter;
    }

    private void OnManualObserverModeEnter() => _manualObserving = true;

    private void OnRoundOver()
    {
        if (_manualObserving) CallLater(LoadMainMenu, ReturnToMenuDelaySeconds);
    }
}
