using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkor.Engine.Physics;

/// <summary>
/// The affine map from a collider's local space (scale included) to the frame its shapes live
/// in: the body's centre-of-mass frame, or the collider's own unscaled pose when it has no body.
/// Shapes are built already scaled, so Jitter only ever sees rigid body poses.
/// </summary>
internal readonly struct ShapeFrame
{
    private const float Epsilon = 1e-5f;
    private readonly Matrix4x4 _rotation;

    public ShapeFrame(in Matrix4x4 matrix)
    {
        Matrix = matrix;
        var x = new Vector3(matrix.M11, matrix.M12, matrix.M13);
        var y = new Vector3(matrix.M21, matrix.M22, matrix.M23);
        var z = new Vector3(matrix.M31, matrix.M32, matrix.M33);
        Scale = new Vector3(x.Length(), y.Length(), z.Length());
        x = Scale.X > Epsilon ? x / Scale.X : Vector3.UnitX;
        y = Scale.Y > Epsilon ? y / Scale.Y : Vector3.UnitY;
        z = Scale.Z > Epsilon ? z / Scale.Z : Vector3.UnitZ;
        // A mirrored frame is turned into a proper rotation: the primitives are symmetric.
        if (Vector3.Dot(Vector3.Cross(x, y), z) < 0) x = -x;
        HasShear = MathF.Abs(Vector3.Dot(x, y)) > 1e-4f || MathF.Abs(Vector3.Dot(y, z)) > 1e-4f
                   || MathF.Abs(Vector3.Dot(x, z)) > 1e-4f;
        _rotation = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
    }

    /// <summary>Row-vector matrix: frame point = local point × Matrix.</summary>
    public Matrix4x4 Matrix { get; }

    /// <summary>Length of each local axis in the frame.</summary>
    public Vector3 Scale { get; }

    /// <summary>Whether non-uniform scale under a rotated parent skews the axes.</summary>
    public bool HasShear { get; }

    public float MaxScale => MathF.Max(Scale.X, MathF.Max(Scale.Y, Scale.Z));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, Matrix);

    /// <summary>
    /// Places an already scaled primitive whose own axes are turned by <paramref name="primitiveRotation"/>
    /// at local point <paramref name="center"/>, following the frame's rotation only.
    /// </summary>
    public RigidBodyShape PlaceScaled(RigidBodyShape primitive, Vector3 center, Quaternion primitiveRotation)
    {
        var linear = Matrix4x4.CreateFromQuaternion(primitiveRotation) * _rotation;
        return Place(primitive, TransformPoint(center), linear);
    }

    /// <summary>Places an unscaled primitive at <paramref name="center"/> under the frame's full linear map (shear included).</summary>
    public RigidBodyShape PlaceUnscaled(RigidBodyShape primitive, Vector3 center)
    {
        var linear = Matrix;
        linear.Translation = Vector3.Zero;
        return Place(primitive, TransformPoint(center), linear);
    }

    private static RigidBodyShape Place(RigidBodyShape primitive, Vector3 translation, Matrix4x4 linear)
    {
        if (translation.LengthSquared() < Epsilon * Epsilon && IsIdentity(linear)) return primitive;
        return new TransformedShape(primitive, translation.ToJ(), JitterConversions.LinearToJ(linear));
    }

    private static bool IsIdentity(in Matrix4x4 m) =>
        MathF.Abs(m.M11 - 1) < Epsilon && MathF.Abs(m.M22 - 1) < Epsilon && MathF.Abs(m.M33 - 1) < Epsilon
        && MathF.Abs(m.M12) < Epsilon && MathF.Abs(m.M13) < Epsilon && MathF.Abs(m.M21) < Epsilon
        && MathF.Abs(m.M23) < Epsilon && MathF.Abs(m.M31) < Epsilon && MathF.Abs(m.M32) < Epsilon;

    /// <summary>Keeps a scaled extent positive: Jitter refuses empty shapes.</summary>
    public static float Positive(float value) => MathF.Max(MathF.Abs(value), 1e-4f);

    public static JVector Positive(Vector3 value) => new(Positive(value.X), Positive(value.Y), Positive(value.Z));
}
