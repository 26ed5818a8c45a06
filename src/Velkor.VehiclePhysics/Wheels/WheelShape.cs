using System.Numerics;

namespace Velkor.VehiclePhysics;

/// <summary>Point sets for wheel colliders.</summary>
public static class WheelShape
{
    /// <summary>The rims of a cylinder lying along x (a wheel's axle), centred on the origin.</summary>
    public static Vector3[] CylinderPoints(float radius, float width, int segments)
    {
        if (!(radius > 0) || !(width > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "a wheel needs a positive radius and width");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "a wheel needs at least 3 segments");
        var points = new Vector3[segments * 2];
        var half = width * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var angle = 2 * MathF.PI * i / segments;
            var y = MathF.Sin(angle) * radius;
            var z = MathF.Cos(angle) * radius;
            points[2 * i] = new Vector3(-half, y, z);
            points[2 * i + 1] = new Vector3(half, y, z);
        }
        return points;
    }
}
