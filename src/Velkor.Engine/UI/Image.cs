using Velkor.Engine.Rendering;

namespace Velkor.Engine.UI;

/// <summary>
/// A coloured rectangle, optionally textured, that can be partly filled: a horizontal strip
/// from the left or right, or a radial slice that starts at the top and sweeps clockwise or
/// counter-clockwise. The pointer hits the whole rectangle whatever the fill.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1;

    public Texture? Texture { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    public HorizontalFillOrigin FillOrigin { get; set; } = HorizontalFillOrigin.Left;

    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The part of the rectangle a horizontal fill shows, in the rectangle's own space; the whole
    /// rectangle for the other methods (a radial slice is cut by the renderer).
    /// </summary>
    public UIRect FilledRect
    {
        get
        {
            var rect = RectTransform.Rect;
            if (FillMethod != ImageFillMethod.Horizontal) return rect;
            var width = rect.Width * _fillAmount;
            var x = FillOrigin == HorizontalFillOrigin.Left ? rect.X : rect.XMax - width;
            return rect with { X = x, Width = width };
        }
    }
}
