using Velkor.Engine;
using Velkor.Engine.Mathematics;

namespace Velkor.Overlays;

/// <summary>
/// One thing shown on the minimap: it stands where its anchor stands and, as an arrow, faces
/// where the anchor faces. It shows while the anchor's object is active and goes for good when
/// the anchor is destroyed. The game may change its look and state at any time.
/// </summary>
public sealed class MinimapIcon
{
    /// <summary>The owner of an icon that belongs to no player.</summary>
    public const int NoOwner = -1;

    /// <summary>Size of a plain icon, in pixels of the 1920×1080 reference.</summary>
    public const float DefaultSize = 26;

    private float _size = DefaultSize;

    internal MinimapIcon(Transform anchor, IconShape shape, Color color, int owner)
    {
        Anchor = anchor;
        Shape = shape;
        Color = color;
        Owner = owner;
    }

    public Transform Anchor { get; }

    /// <summary>The player it belongs to (an actor number), or <see cref="NoOwner"/>.</summary>
    public int Owner { get; set; }

    public IconShape Shape { get; set; }

    public Color Color { get; set; }

    public IconState State { get; set; } = IconState.Plain;

    /// <summary>Pixels of the 1920×1080 reference; scaled with the HUD.</summary>
    public float Size
    {
        get => _size;
        set => _size = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "an icon's size must be positive");
    }

    /// <summary>Whether it waits on the rim, pointing the way, while it is beyond the map's reach (otherwise it is left out).</summary>
    public bool KeepOnRim { get; set; } = true;

    /// <summary>Whether the minimap follows this icon's anchor (or the anchor sits on what it follows): drawn larger, outlined in white, on top.</summary>
    public bool IsFollowed { get; internal set; }

    /// <summary>Whether it can be drawn: its anchor is alive and active.</summary>
    public bool IsShowing => Anchor.IsAlive() && Anchor.Owner.ActiveInHierarchy;
}
