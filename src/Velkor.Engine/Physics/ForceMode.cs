namespace Velkor.Engine.Physics;

/// <summary>How a force or torque given to a <see cref="RigidBody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration, applied over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds, applied to the velocity at once (mass matters).</summary>
    Impulse,

    /// <summary>A velocity change, applied at once (mass ignored).</summary>
    VelocityChange,
}
