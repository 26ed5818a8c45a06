using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;

namespace Velkor;

// The timed work of the loading screens. Each step is flattened into the one running routine
// (foreach ... yield return), so stopping that routine stops everything and no step costs an
// extra frame. All waits are in frame time.
public sealed partial class SceneController
{
    private IEnumerable<object?> LoadingRoutine(SceneMode sceneMode, bool networked, float fromAlpha)
    {
        _isSceneLoaded = false;
        _currentLoadingInstance!.SetActive(true);
        foreach (var step in Fade(_currentCg!, fromAlpha, 1f, FadeSeconds * (1f - fromAlpha))) yield return step;
        RaiseSceneLoadStarted();
        RequestScene(sceneMode, networked);
        yield return Wait.Until(() => _isSceneLoaded);
        if (sceneMode.modeType == GameMode.MainMenu)
        {
            foreach (var step in MenuGate()) yield return step;
            yield break;
        }
        yield return Wait.Seconds(SettleSeconds);
        foreach (var step in FadeOutAndHide()) yield return step;
    }

    /// <summary>Keeps the menu covered until a connection result has arrived since the last gate ended.</summary>
    private IEnumerable<object?> MenuGate()
    {
        if (!_loadingScreenInstances.TryGetValue(GameMode.MainMenu, out var screen))
        {
            Log.Warning("Loading screen for MainMenu not found!");
            yield break;
        }
        MakeCurrent(screen);
        screen.SetActive(true);
        var group = _currentCg!;
        group.Alpha = 1f;
        group.Interactable = false;
        group.BlocksPointer = false;
        yield return Wait.Seconds(SettleSeconds);
        yield return Wait.Until(() => _photonInitComplete);
        yield return Wait.Seconds(SettleSeconds);
        foreach (var step in FadeOutAndHide()) yield return step;
        _photonInitComplete = false;
    }

    private IEnumerable<object?> FadeOutAndHide()
    {
        foreach (var step in Fade(_currentCg!, 1f, 0f, FadeSeconds)) yield return step;
        HideCurrentScreen();
        RaiseSceneLoadComplete();
    }

    private IEnumerable<object?> Fade(CanvasGroup group, float from, float to, float duration)
    {
        group.Alpha = from;
        group.Interactable = false;
        group.BlocksPointer = false;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += World.Time.DeltaTime;
            group.Alpha = from + (to - from) * Math.Clamp(elapsed / duration, 0f, 1f);
        }
        group.Alpha = to;
        // A shown screen takes no clicks meant for the scene below it.
        group.Interactable = to >= 1f;
    }

    private void MakeCurrent(SceneObject screen)
    {
        _currentLoadingInstance = screen;
        _currentCg = screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
    }

    private void HideCurrentScreen()
    {
        if (_currentLoadingInstance.IsAlive()) _currentLoadingInstance.SetActive(false);
    }
}
