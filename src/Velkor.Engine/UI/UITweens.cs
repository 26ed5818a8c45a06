using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Tweening;

namespace Velkor.Engine.UI;

/// <summary>Tweens of UI values. Each is linked to the component it moves, so it dies with it.</summary>
public static class UITweens
{
    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tween.To(group.World, () => group.Alpha, v => group.Alpha = v, end, duration).LinkTo(group);

    /// <summary>Fades a graphic's own colour alpha.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic graphic, float end, float duration) =>
        Tween.To(graphic.World, () => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), end, duration).LinkTo(graphic);

    public static ValueTween<Vector4> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(graphic.World, () => graphic.Color.ToVector4(), v => graphic.Color = Color.FromVector4(v), end.ToVector4(), duration)
            .LinkTo(graphic);

    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect.World, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).LinkTo(rect);

    /// <summary>Moves only the anchored x; y stays whatever it is at each step.</summary>
    public static ValueTween<float> TweenAnchoredX(this RectTransform rect, float end, float duration) =>
        Tween.To(rect.World, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, end, duration)
            .LinkTo(rect);

    /// <summary>Moves only the anchored y; x stays whatever it is at each step.</summary>
    public static ValueTween<float> TweenAnchoredY(this RectTransform rect, float end, float duration) =>
        Tween.To(rect.World, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, end, duration)
            .LinkTo(rect);

    public static ValueTween<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(image.World, () => image.FillAmount, v => image.FillAmount = v, end, duration).LinkTo(image);

    public static ValueTween<float> TweenSpacing(this LayoutGroup group, float end, float duration) =>
        Tween.To(group.World, () => group.Spacing, v => group.Spacing = v, end, duration).LinkTo(group);
}
