using Velkor.Engine.Scenes;

namespace Velkor;

/// <summary>
/// The current scene mode of the game: the one announced by the last load request, so it changes
/// while the old scene is still shown. Unset (read as <see cref="GameMode.None"/>) until then.
/// </summary>
public static class GameModeManager
{
    private static SceneMode? _currentSceneMode;

    public static event Action<GameMode>? OnModeChanged;

    public static SceneMode? CurrentSceneMode => _currentSceneMode;

    public static bool IsMode(GameMode targetMode) => _currentSceneMode is not null && _currentSceneMode.modeType == targetMode;

    /// <summary>Puts a mode in place without a load, so tests can start inside an arena.</summary>
    internal static void SetCurrentSceneModeForTests(SceneMode? sceneMode) => _currentSceneMode = sceneMode;

    /// <summary>Stops following the scene controller and forgets the current mode: the game has ended.</summary>
    public static void Shutdown()
    {
        SceneController.SceneModeChanged -= HandleSceneModeChanged;
        _currentSceneMode = null;
    }

    // Runs once the first scene exists, so no load request can come before it. A second world in
    // the same process (tests, a restarted host) must not leave a second subscription behind.
    [AfterFirstScene]
    private static void Init()
    {
        SceneController.SceneModeChanged -= HandleSceneModeChanged;
        SceneController.SceneModeChanged += HandleSceneModeChanged;
    }

    private static void HandleSceneModeChanged(SceneMode sceneMode)
    {
        _currentSceneMode = sceneMode;
        var mode = sceneMode.modeType;
        HandlerInvoker.Invoke(OnModeChanged, nameof(OnModeChanged), h => ((Action<GameMode>)h)(mode));
    }
}
