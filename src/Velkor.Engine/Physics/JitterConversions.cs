using System.Numerics;
using Jitter2.LinearMath;

namespace Velkor.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2's math types (same layouts and conventions).</summary>
internal static class JitterConversions
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The Jitter matrix acting on column vectors that matches the linear part of a row-vector
    /// System.Numerics matrix.
    /// </summary>
    public static JMatrix LinearToJ(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);
}
