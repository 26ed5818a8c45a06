using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velkor.Engine.Rendering;

namespace Velkor.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider belongs to the nearest enabled <see cref="RigidBody"/>
/// on its object or above it (several colliders make one compound body); without one it is
/// static. It follows its object's pose and scale: moving or rescaling it by hand is picked up
/// at the next physics step or query. A trigger takes part in no collision and reports overlaps.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    /// <summary>Whether this collider only reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider is part of, or null while it is static or not in the simulation.</summary>
    public RigidBody? AttachedBody => Body;

    /// <summary>The world-space box around the collider as the simulation sees it.</summary>
    public Bounds Bounds => System is { } system && IsRegistered
        ? system.BoundsOf(this)
        : new Bounds(Transform.Position, Vector3.Zero);

    internal PhysicsSystem? System { get; private set; }

    internal bool IsRegistered { get; set; }

    internal int Id { get; set; }

    internal RigidBody? Body { get; set; }

    /// <summary>The static Jitter body of a solid collider without a body.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    /// <summary>The pose of a bodiless trigger's frame.</summary>
    internal JVector FramePosition;

    internal JQuaternion FrameOrientation = JQuaternion.Identity;

    internal readonly List<RigidBodyShape> Shapes = [];

    internal readonly List<ContactPair> ContactPairs = [];

    internal long Stamp { get; set; }

    internal Vector3 StampScale { get; set; }

    internal bool Dirty { get; set; }

    /// <summary>Whether the shapes are built as a trigger (the flag may have changed since).</summary>
    internal bool BuiltAsTrigger { get; set; }

    /// <summary>Appends this collider's shapes in <paramref name="frame"/>; logs and adds none for bad data.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes);

    /// <summary>Whether the shapes have volume (triangle meshes do not, so they cannot be on a moving body).</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Call when a property that shapes the collider changes.</summary>
    protected void ShapeChanged()
    {
        if (IsRegistered) System?.MarkDirty(this);
    }

    protected internal override void OnEnable()
    {
        System = World.GetSystem<PhysicsSystem>();
        System.AddCollider(this);
    }

    protected internal override void OnDisable() => System?.RemoveCollider(this);
}
