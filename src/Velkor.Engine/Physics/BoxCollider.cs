/*
 * Describes a box for the physics engine: changing its size or centre calls ShapeChanged, and
 * BuildShapes adds one shape to the caller's list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velkor.Engine.Physics;

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        // Without shear the scale is multiplied into the size here: (1, 2, 1) at scale 2 on each
        // axis becomes (2, 4, 2). With shear the box keeps its own size and goes through
        // PlaceUnscaled.
        shapes.Add(frame.HasShear
            ? frame.PlaceUnscaled(new BoxShape(ShapeFrame.Positive(_size)), _center)
            : frame.PlaceScaled(new BoxShape(ShapeFrame.Positive(_size * frame.Scale)), _center, Quaternion.Identity));
    }
}
