using System.Numerics;

namespace Velkor.Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the hit collider belongs to, or null when it is static.</summary>
    public RigidBody? Body => Collider.AttachedBody;
}
