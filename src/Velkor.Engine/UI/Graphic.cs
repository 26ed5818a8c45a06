using Velkor.Engine.Mathematics;

namespace Velkor.Engine.UI;

/// <summary>
/// Something drawn in a UI rectangle. A graphic on an active object that is enabled is drawn, in
/// hierarchy order (later on top), and, when it is a <see cref="RaycastTarget"/>, it catches the pointer.
/// </summary>
[Requires(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so the handlers on it and above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour multiplied in when drawing, set by a selectable with colour tint on; white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>The colour to draw with: own colour, tint, and the alpha of the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var color = Color * Tint;
            return color.WithAlpha(color.A * CanvasGroup.StateOf(Owner).Alpha);
        }
    }
}
