using Velkor.Engine;
using Velkor.Engine.Mathematics;

namespace Velkor.Overlays;

/// <summary>
/// A HUD marker for one target (a vehicle), pinned to an anchor point on it (such as the point
/// above its roof). It shows while the anchor's object is active and the game has not hidden it.
/// </summary>
public sealed class NavigationMarker
{
    internal NavigationMarker(Transform target, Transform anchor, Color color, string label)
    {
        Target = target;
        Anchor = anchor;
        Color = color;
        Label = label;
    }

    public Transform Target { get; }

    public Transform Anchor { get; internal set; }

    public Color Color { get; set; }

    /// <summary>A short line over the marker, such as the player's name; empty for none.</summary>
    public string Label { get; set; }

    /// <summary>Whether the distance from the player shows under the marker.</summary>
    public bool ShowsDistance { get; set; } = true;

    /// <summary>Set by <see cref="NavigationOverlay.HideMarker"/>, cleared by <see cref="NavigationOverlay.RestoreMarker"/>.</summary>
    public bool IsHidden { get; internal set; }

    /// <summary>Whether it can be drawn: not hidden, its target alive and its anchor alive and active.</summary>
    public bool IsShowing => !IsHidden && Target.IsAlive() && Anchor.IsAlive() && Anchor.Owner.ActiveInHierarchy;
}
