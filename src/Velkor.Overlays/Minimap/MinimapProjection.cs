using System.Numerics;

namespace Velkor.Overlays;

/// <summary>
/// From the ground (world x and z) to the minimap's disc: the centre at (0, 0), the rim at
/// distance 1, x to the right and y up, with the heading (a direction on the ground, in radians
/// from +z towards +x) pointing up. With a heading of 0 the map is north-up: +z up, +x right.
/// </summary>
public readonly struct MinimapProjection
{
    private readonly float _sin;
    private readonly float _cos;

    public MinimapProjection(Vector3 centre, float heading, float radius)
    {
        if (!(radius > 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "the map's radius must be a positive distance");
        Centre = new Vector2(centre.X, centre.Z);
        Heading = float.IsFinite(heading) ? heading : 0;
        Radius = radius;
        (_sin, _cos) = MathF.SinCos(Heading);
    }

    /// <summary>The ground point at the middle of the map.</summary>
    public Vector2 Centre { get; }

    /// <summary>The ground direction that points up on the map.</summary>
    public float Heading { get; }

    /// <summary>World distance from the centre to the rim.</summary>
    public float Radius { get; }

    public Vector2 ToMap(Vector3 world) => ToMap(new Vector2(world.X, world.Z));

    /// <summary>A ground point (x, z) on the map; points beyond the rim lie farther than 1 from the centre.</summary>
    public Vector2 ToMap(Vector2 ground)
    {
        var d = (ground - Centre) / Radius;
        return new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
    }

    /// <summary>Which way something facing <paramref name="groundHeading"/> points on the map: 0 is up, turning clockwise.</summary>
    public float ToMapAngle(float groundHeading) => groundHeading - Heading;

    /// <summary>The ground heading of a forward vector: 0 along +z, π/2 along +x; 0 for a vertical one.</summary>
    public static float HeadingOf(Vector3 forward) =>
        forward.X * forward.X + forward.Z * forward.Z < 1e-12f ? 0 : MathF.Atan2(forward.X, forward.Z);

    /// <summary>The unit vector on the map (x right, y up) for a map angle.</summary>
    public static Vector2 MapDirection(float mapAngle)
    {
        var (sin, cos) = MathF.SinCos(mapAngle);
        return new Vector2(sin, cos);
    }
}
