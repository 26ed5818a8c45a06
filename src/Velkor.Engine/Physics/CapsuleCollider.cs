using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velkor.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) along <see cref="Axis"/>. The height
/// follows the scale of that axis and the radius the larger scale of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set { _axis = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        var s = frame.Scale;
        var (along, across, turn) = _axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var radius = ShapeFrame.Positive(_radius * across);
        var straight = MathF.Max(0, MathF.Abs(_height * along) - 2 * radius);
        shapes.Add(frame.PlaceScaled(new CapsuleShape(radius, straight), _center, turn));
    }
}
