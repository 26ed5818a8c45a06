using Velkor.Engine;
using Velkor.Engine.UI;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The observer page follows the spectator camera: it comes up when the local player starts
/// spectating and goes at round over, and names the player being watched. It only switches the
/// page's object when spectating starts or ends, so a screen that fades the page in or out keeps
/// the say over how much of it shows.
/// </summary>
public sealed class ObserverPageView : Behaviour
{
    /// <summary>Shown instead of a name while nobody can be watched (the arena's own camera shows the arena).</summary>
    public const string NobodyText = "No one left to watch";

    /// <summary>The smallest the name gets so that a long one stays inside its box, between the page's buttons.</summary>
    public const float MinNameFontSize = 36;

    public ObserverCameraManager? observerCameraManager;
    public SceneObject? page;
    public Label? observedName;

    private bool _shown;
    private float _nameFontSize;

    protected override void OnFirstFrame()
    {
        if (observedName.IsAlive()) _nameFontSize = observedName.FontSize;
    }

    protected override void OnFrame()
    {
        var observing = observerCameraManager.IsAlive() && observerCameraManager.IsObserverMode;
        if (observing != _shown)
        {
            _shown = observing;
            if (page.IsAlive()) page.SetActive(observing);
        }
        if (!observing || !observedName.IsAlive()) return;
        var text = NameOf(observerCameraManager!.CurrentObservedActorNumber);
        if (observedName.Text != text) Show(observedName, text);
    }

    private void Show(Label label, string text)
    {
        label.Text = text;
        label.FontSize = _nameFontSize;
        var room = label.RectTransform.Rect.Width;
        if (label.PreferredWidth > room) label.FontSize = MathF.Max(MinNameFontSize, _nameFontSize * room / label.PreferredWidth);
    }

    private string NameOf(int actor)
    {
        if (actor == ObserverCameraManager.NoObservedActor) return NobodyText;
        var nickname = NetworkSession.Of(World).Client?.CurrentRoom?.GetPlayer(actor)?.NickName;
        var shown = PlayerNames.ForDisplay(nickname);
        return shown.Length > 0 ? shown : $"Player {actor}";
    }
}
