using System.Numerics;
using Velkor.Engine;

namespace Velkor.VehiclePhysics;

/// <summary>
/// The body of a vehicle that brings its own looks: the points of its convex hull in the root's
/// space (+x right, +y up, +z forward, the settings' frame), the layer of the "Body" object that
/// carries it, and the layers its wheels stand on.
/// </summary>
public sealed class VehicleHull
{
    public VehicleHull(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 4) throw new ArgumentException("a hull needs at least 4 points", nameof(points));
        foreach (var p in points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException("hull points must be finite", nameof(points));
        Points = [.. points];
    }

    public IReadOnlyList<Vector3> Points { get; }

    public int BodyLayer { get; init; } = Layers.Default;

    /// <summary>What the suspension rays hit (see <see cref="WheelController.GroundMask"/>).</summary>
    public int GroundMask { get; init; } = WheelController.DefaultGroundMask;
}
