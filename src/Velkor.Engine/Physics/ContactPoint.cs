using System.Numerics;

namespace Velkor.Engine.Physics;

/// <summary>
/// One point of a contact, in world space. <see cref="Normal"/> points from the other collider
/// towards the collider that receives the callback: the direction that side is pushed out.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
