using System.Numerics;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// One live particle. Position and velocity are in world space, or in the emitter's local space
/// when it simulates locally (<see cref="ParticleEmitter.Space"/>).
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Min(Age / Lifetime, 1f) : 1f;
}
