using Velkor.Engine;
using Velkor.Engine.Tweening;
using Velkor.Engine.UI;

/// <summary>Slides the class filter row open each time it is shown, by tweening its layout spacing.</summary>
public sealed class VehicleClassFilterAnimation : Behaviour
{
    public const float ClosedSpacing = -2376f;
    public const float OpenSpacing = -1793.6f;
    public const float SlideSeconds = 0.3f;

    public HorizontalLayoutGroup? layoutGroup;

    protected override void OnCreate() => layoutGroup = GetComponent<HorizontalLayoutGroup>();

    protected override void OnEnable()
    {
        if (!layoutGroup.IsAlive()) return;
        layoutGroup.Spacing = ClosedSpacing;
        layoutGroup.TweenSpacing(OpenSpacing, SlideSeconds).SetEasing(Easing.OutCubic);
    }
}
