using System.Numerics;

namespace Velkor.Engine.Physics;

/// <summary>
/// A contact between two colliders as seen by one of them (the receiving side). The relative
/// velocity is this side's body velocity minus the other side's, both taken before the physics
/// step that reported the contact (a static side moves at zero), so an impact reports the
/// closing speed rather than the speed after the bounce.
/// </summary>
public sealed class Contact
{
    internal Contact(Collider collider, Collider otherCollider, RigidBody? body, RigidBody? otherBody,
        IReadOnlyList<ContactPoint> points, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Body = body;
        OtherBody = otherBody;
        Points = points;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider Collider { get; }

    public Collider OtherCollider { get; }

    /// <summary>The receiving side's body, or null for a static collider.</summary>
    public RigidBody? Body { get; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody? OtherBody { get; }

    /// <summary>The object of the other body, or of the other collider when it has no body.</summary>
    public SceneObject OtherObject => OtherBody?.Owner ?? OtherCollider.Owner;

    /// <summary>The touching points; empty when the contact ended before it could be read.</summary>
    public IReadOnlyList<ContactPoint> Points { get; }

    public Vector3 RelativeVelocity { get; }
}
