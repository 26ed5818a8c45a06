namespace Velkor.Engine.UI;

/// <summary>
/// One graphic in drawing order, with what the canvas groups and masks above it decided:
/// <see cref="Clip"/> is the screen-pixel rectangle (top-left origin) it is cut to, or null.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, GroupState Group, UIRect? Clip);
