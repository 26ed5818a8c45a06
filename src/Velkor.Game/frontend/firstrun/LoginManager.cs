using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Routines;
using Velkor.Engine.Storage;
using Velkor.Engine.UI;

/// <summary>
/// Shows the first-run screen (the starter canvas) until a valid nickname closes it for good,
/// and cross-fades from its agreement page to its nickname page.
/// </summary>
public sealed class LoginManager : Behaviour
{
    public const string StarterCanvasKey = "StarterCanvasActive";

    public CanvasGroup? userAgreementPage;
    public CanvasGroup? loginPage;
    public Canvas? starterCanvas;
    public float _fadeDuration = 0.25f;

    /// <summary>The agreement's accept button.</summary>
    public void ConfirmUserAgreementPage()
    {
        if (userAgreementPage.IsAlive() && loginPage.IsAlive()) StartRoutine(SwitchPagesSequential(userAgreementPage, loginPage, _fadeDuration));
    }

    public void EnableStarterCanvas() => SetStarterCanvas(true);

    /// <summary>Closes the screen for good: a valid nickname was submitted.</summary>
    public void DisableStarterCanvas() => SetStarterCanvas(false);

    /// <summary>Brings the screen back at the next start.</summary>
    public void ResetStarterCanvasPrefs()
    {
        LocalStore.Current.DeleteKey(StarterCanvasKey);
        LocalStore.Current.Save();
    }

    protected override void OnCreate()
    {
        if (starterCanvas.IsAlive()) starterCanvas.Owner.SetActive(LocalStore.Current.GetInt(StarterCanvasKey, 1) == 1);
        if (!loginPage.IsAlive()) return;
        Hide(loginPage);
    }

    private void SetStarterCanvas(bool shown)
    {
        if (starterCanvas.IsAlive()) starterCanvas.Owner.SetActive(shown);
        LocalStore.Current.SetInt(StarterCanvasKey, shown ? 1 : 0);
        LocalStore.Current.Save();
    }

    // The page going out stays usable while it fades; the one coming in only once it is fully shown.
    private static IEnumerator SwitchPagesSequential(CanvasGroup from, CanvasGroup to, float duration)
    {
        var world = from.World;
        var t = 0f;
        while (t < duration)
        {
            from.Alpha = 1 - t / duration;
            t += world.Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        Hide(from);
        to.Owner.SetActive(true);
        to.Alpha = 0;
        t = 0f;
        while (t < duration)
        {
            to.Alpha = t / duration;
            t += world.Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        to.Alpha = 1;
        to.Interactable = true;
        to.BlocksPointer = true;
    }

    private static void Hide(CanvasGroup page)
    {
        page.Alpha = 0;
        page.Interactable = false;
        page.BlocksPointer = false;
        page.Owner.SetActive(false);
    }
}
