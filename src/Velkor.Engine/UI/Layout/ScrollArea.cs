using System.Numerics;

namespace Velkor.Engine.UI;

/// <summary>
/// Shows part of a larger <see cref="Content"/> rectangle through a <see cref="Viewport"/> (its own
/// rectangle when none is set), moved by dragging and by the mouse wheel. The content is kept
/// covering the viewport; content smaller than the viewport sits at its top-left. Movement is
/// applied to the content's anchored position, so the content and the viewport should share
/// one scale.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class ScrollArea : Behaviour, IDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    /// <summary>
    /// Where the view is: x 0 shows the content's left edge and 1 its right; y 0 the bottom and
    /// 1 the top. An axis with nothing to scroll reads 0 (x) or 1 (y).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryMeasure(out var view, out var content)) return new Vector2(0, 1);
            return new Vector2(
                Fraction(view.X, content.X, content.Width - view.Width, 0),
                Fraction(view.Y, content.Y, content.Height - view.Height, 1));
        }
        set
        {
            if (!TryMeasure(out var view, out var content)) return;
            var target = new Vector2(
                view.X - Math.Clamp(value.X, 0, 1) * Math.Max(0, content.Width - view.Width),
                view.Y - Math.Clamp(value.Y, 0, 1) * Math.Max(0, content.Height - view.Height));
            Move(target - content.Min);
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas units (y up), then keeps it in bounds.</summary>
    public void Move(Vector2 delta)
    {
        if (!Content.IsAlive()) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Content.AnchoredPosition += delta;
        Clamp();
    }

    public void OnDrag(PointerEventData data)
    {
        var scale = GetComponent<RectTransform>()!.Canvas?.ScaleFactor ?? 1;
        Move(new Vector2(data.Delta.X, -data.Delta.Y) / scale);
    }

    public void OnScroll(PointerEventData data)
    {
        var step = data.ScrollDelta * ScrollSensitivity;
        Move(Vertical ? new Vector2(0, -step) : new Vector2(step, 0));
    }

    private void Clamp()
    {
        if (!TryMeasure(out var view, out var content)) return;
        var offset = new Vector2(
            Correction(view.X, view.XMax, content.X, content.XMax, alignToMax: false),
            Correction(view.Y, view.YMax, content.Y, content.YMax, alignToMax: true));
        if (offset != Vector2.Zero) Content!.AnchoredPosition += offset;
    }

    /// <summary>How far content on one axis must move to cover the view, or to sit at its start when it is smaller.</summary>
    private static float Correction(float viewMin, float viewMax, float contentMin, float contentMax, bool alignToMax)
    {
        if (contentMax - contentMin <= viewMax - viewMin) return alignToMax ? viewMax - contentMax : viewMin - contentMin;
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0;
    }

    private static float Fraction(float viewMin, float contentMin, float range, float nothingToScroll) =>
        range <= 0 ? nothingToScroll : Math.Clamp((viewMin - contentMin) / range, 0, 1);

    private bool TryMeasure(out UIRect view, out UIRect content)
    {
        view = content = default;
        if (!Content.IsAlive()) return false;
        var viewport = Viewport.IsAlive() ? Viewport : GetComponent<RectTransform>()!;
        view = viewport.Rect;
        content = Content.BoundsIn(viewport);
        return true;
    }
}
