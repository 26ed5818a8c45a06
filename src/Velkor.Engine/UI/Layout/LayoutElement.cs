namespace Velkor.Engine.UI;

/// <summary>What a layout group should know about one child: its preferred size, or that it is left out.</summary>
[OnePerObject]
[Requires(typeof(RectTransform))]
public sealed class LayoutElement : Behaviour
{
    /// <summary>The child keeps its own placement; the group skips it.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Preferred width in canvas units; negative means unset.</summary>
    public float PreferredWidth { get; set; } = -1;

    /// <summary>Preferred height in canvas units; negative means unset.</summary>
    public float PreferredHeight { get; set; } = -1;
}
