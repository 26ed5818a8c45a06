using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Flat and bent shapes for the arena's props, built from panels: discs and rings painted on the
/// ground, and thick ring sectors (arcs with a thickness) for glyphs and tools.
/// </summary>
internal static class PropMeshes
{
    /// <summary>A flat disc facing up at height <paramref name="y"/>.</summary>
    public static void Disc(PanelMeshBuilder b, float radius, float y, Color color, int segments = 40) =>
        b.Grid(segments, 1, (s, t) => Around(s, radius * t, y), new Vector3(0, y - 1, 0), color);

    /// <summary>A flat ring facing up at height <paramref name="y"/>.</summary>
    public static void Ring(PanelMeshBuilder b, float inner, float outer, float y, Color color, int segments = 40) =>
        b.Grid(segments, 1, (s, t) => Around(s, inner + (outer - inner) * t, y), new Vector3(0, y - 1, 0), color);

    /// <summary>
    /// A thick arc in the plane of <paramref name="u"/> and <paramref name="v"/> about
    /// <paramref name="centre"/>, from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>
    /// (measured from u towards v), closed at both ends.
    /// </summary>
    public static void Sector(PanelMeshBuilder b, Vector3 centre, Vector3 u, Vector3 v, float inner, float outer, float fromDegrees, float toDegrees,
        float thickness, Color color, int segments = 16)
    {
        var normal = Vector3.Normalize(Vector3.Cross(u, v));
        var half = normal * (thickness * 0.5f);
        Vector3 At(float s, float radius, float side)
        {
            var angle = (fromDegrees + (toDegrees - fromDegrees) * s) * Rotations.Deg2Rad;
            return centre + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * radius + half * side;
        }
        foreach (var side in new[] { -1f, 1f })
            b.Grid(segments, 1, (s, t) => At(s, inner + (outer - inner) * t, side), centre - half * side * 4, color);
        b.Grid(segments, 1, (s, t) => At(s, outer, t * 2 - 1), centre, color);
        b.Grid(segments, 1, (s, t) => At(s, inner, t * 2 - 1), centre + (u * MathF.Cos(Mid(fromDegrees, toDegrees)) + v * MathF.Sin(Mid(fromDegrees, toDegrees))) * (outer * 4), color);
        foreach (var end in new[] { 0f, 1f })
        {
            var inside = At(0.5f, (inner + outer) * 0.5f, 0);
            b.Grid(1, 1, (s, t) => At(end, inner + (outer - inner) * s, t * 2 - 1), inside, color);
        }
    }

    private static float Mid(float from, float to) => (from + to) * 0.5f * Rotations.Deg2Rad;

    private static Vector3 Around(float s, float radius, float y)
    {
        var angle = s * MathF.Tau;
        return new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);
    }
}
