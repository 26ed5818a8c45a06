/*
 * Supplies one Jitter sphere from a radius and a local centre; setting either calls ShapeChanged,
 * and BuildShapes reads both.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velkor.Engine.Physics;

/// <summary>A sphere; its radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>
    /// Radius 0.5 under scale (1, 2, 3) gives 1.5; Positive drops the sign and keeps at least 1e-4.
    /// </summary>
    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes) =>
        shapes.Add(frame.PlaceScaled(new SphereShape(ShapeFrame.Positive(_radius * frame.MaxScale)), _center, Quaternion.Identity));
}
