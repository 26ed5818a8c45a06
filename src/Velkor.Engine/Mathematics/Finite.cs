using System.Numerics;

namespace Velkor.Engine.Mathematics;

/// <summary>Whether values are fit to simulate or to place things with: every component a finite number.</summary>
public static class Finite
{
    public static bool Of(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A rotation must also have a length, or it cannot be normalised.</summary>
    public static bool Of(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}
