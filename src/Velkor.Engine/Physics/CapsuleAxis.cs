namespace Velkor.Engine.Physics;

/// <summary>The local axis along which a <see cref="CapsuleCollider"/> is long.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}
