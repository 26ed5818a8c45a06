using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Overlays;

namespace Velkor;

/// <summary>
/// The arena's HUD navigation overlay, bound to the round by <see cref="HudOverlayAssigner"/>:
/// markers at the edge of the screen or over the points the player drives for, with distances.
/// </summary>
public static class HudOverlay
{
    public const string ObjectName = "HudNavigationOverlay";

    public static NavigationOverlay Add(World world, IEnumerable<(Transform Target, string Label, Color Color)> points)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(points);
        var overlay = NavigationOverlay.Create(world, ObjectName);
        overlay.Owner.AddComponent<HudOverlayAssigner>();
        foreach (var (target, label, color) in points) overlay.AddMarker(target, color, label: label);
        return overlay;
    }
}
