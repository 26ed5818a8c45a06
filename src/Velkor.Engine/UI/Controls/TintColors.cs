using Velkor.Engine.Mathematics;

namespace Velkor.Engine.UI;

/// <summary>The tints a selectable with colour tint on multiplies into its target graphic, per state.</summary>
public readonly record struct TintColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly TintColors Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
