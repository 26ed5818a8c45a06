using Velkor;
using Velkor.Engine;
using Velkor.Engine.Tweening;
using Velkor.Engine.UI;

/// <summary>
/// The panel that tells the players what the mode is about while they wait for the round: it
/// slides in once the arena's loading screen has gone, slides out when the round's set-up
/// begins, and is put away at once when the round starts.
/// </summary>
public sealed class ModeDescriptionAnimation : Behaviour
{
    public const float StartX = -100;
    public const float EndX = 961;

    public RectTransform? containerElement;

    private readonly float _animDuration = 0.65f;
    private Tween? _slide;

    protected override void OnCreate()
    {
        if (containerElement is null) return;
        containerElement.Owner.SetActive(false);
        SetX(StartX);
    }

    protected override void OnEnable()
    {
        SceneController.SceneLoadComplete += OnSceneLoadComplete;
        LocalEvents.LocalInitialSetup += OnReverseAnimationSequence;
        LocalEvents.GameModeStarted += OnGameModeStarted;
    }

    protected override void OnDisable()
    {
        SceneController.SceneLoadComplete -= OnSceneLoadComplete;
        LocalEvents.LocalInitialSetup -= OnReverseAnimationSequence;
        LocalEvents.GameModeStarted -= OnGameModeStarted;
    }

    private void OnSceneLoadComplete()
    {
        if (containerElement is null) return;
        containerElement.Owner.SetActive(true);
        SetX(StartX);
        Slide(EndX, Easing.OutCubic);
    }

    /// <summary>Slides the panel out and puts it away.</summary>
    public void OnReverseAnimationSequence()
    {
        if (containerElement is not { } panel) return;
        Slide(StartX, Easing.InCubic)?.OnComplete(() => panel.Owner.SetActive(false));
    }

    private void OnGameModeStarted() => containerElement?.Owner.SetActive(false);

    private ValueTween<float>? Slide(float x, Easing easing)
    {
        if (containerElement is null) return null;
        _slide?.Kill();
        var slide = containerElement.TweenAnchoredX(x, _animDuration).SetEasing(easing);
        _slide = slide;
        return slide;
    }

    private void SetX(float x)
    {
        if (containerElement is not null) containerElement.AnchoredPosition = containerElement.AnchoredPosition with { X = x };
    }
}
