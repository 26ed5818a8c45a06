using System.Collections;
using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// What the three mode HUDs share: the countdown and start groups hidden at creation, the game
/// HUD present but transparent until the round's started key fades it in, the switch that hides
/// everything while the results pages are up, and the removal of the on-screen driving controls.
/// </summary>
public abstract class ModeHud : Behaviour
{
    public const float GameUiFadeSeconds = 0.3f;

    public SceneObject?[] uiToShowAtCountdown = [];
    public SceneObject?[] uiToShowAtStart = [];
    public SceneObject?[] gameUI = [];
    public SceneObject? inputCanvas;

    protected override void OnCreate()
    {
        HideCountdownUIElements();
        HideStartUIElements();
        foreach (var element in Existing(gameUI))
        {
            HudVisibility.SetAlpha(HudVisibility.GroupOf(element), 0);
            element.SetActive(true);
        }
    }

    protected override void OnEnable() => LocalEvents.ToggleGameUI += OnToggleGameUI;

    protected override void OnDisable() => LocalEvents.ToggleGameUI -= OnToggleGameUI;

    /// <summary>Fades the game HUD in; the mode controller calls it when its started key arrives.</summary>
    public void FadeInGameUI()
    {
        foreach (var element in Existing(gameUI))
        {
            var group = HudVisibility.GroupOf(element);
            HudVisibility.SetAlpha(group, 0);
            element.SetActive(true);
            StartRoutine(FadeCanvasGroup(group, 0, 1, GameUiFadeSeconds));
        }
    }

    public void ShowCountdownUIElements() => SetActive(uiToShowAtCountdown, true);

    public void HideCountdownUIElements() => SetActive(uiToShowAtCountdown, false);

    public void ShowStartUIElements() => SetActive(uiToShowAtStart, true);

    public void HideStartUIElements() => SetActive(uiToShowAtStart, false);

    /// <summary>The local player's part in the round is over: the on-screen driving controls go.</summary>
    protected void OnDisableInputCanvas()
    {
        if (inputCanvas.IsAlive()) inputCanvas.SetActive(false);
    }

    /// <summary>What a HUD switches besides its three groups when the results pages come and go; runs first.</summary>
    protected virtual void ToggleOwnElements(bool isEnabled)
    {
    }

    /// <summary>Moves a group's alpha from <paramref name="from"/> to <paramref name="to"/> in frame time, the first step at once.</summary>
    protected IEnumerator FadeCanvasGroup(CanvasGroup group, float from, float to, float duration)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += World.Time.DeltaTime;
            if (!group.IsAlive()) yield break;
            HudVisibility.SetAlpha(group, from + (to - from) * Math.Clamp(elapsed / duration, 0, 1));
            yield return null;
        }
        if (group.IsAlive()) HudVisibility.SetAlpha(group, to);
    }

    private void OnToggleGameUI(bool isEnabled)
    {
        ToggleOwnElements(isEnabled);
        SetActive(uiToShowAtCountdown, isEnabled);
        SetActive(uiToShowAtStart, isEnabled);
        SetActive(gameUI, isEnabled);
    }

    private static void SetActive(SceneObject?[] group, bool active)
    {
        foreach (var element in Existing(group)) element.SetActive(active);
    }

    private static IEnumerable<SceneObject> Existing(SceneObject?[]? group) =>
        group is null ? [] : group.Where(e => e.IsAlive()).Select(e => e!);
}
