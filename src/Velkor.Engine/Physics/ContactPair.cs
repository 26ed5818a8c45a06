using Jitter2.Dynamics;

namespace Velkor.Engine.Physics;

/// <summary>Two solid colliders in touch, and the Jitter shape pairs (arbiters) that make the touch.</summary>
internal sealed class ContactPair(Collider a, Collider b)
{
    public Collider A { get; } = a;

    public Collider B { get; } = b;

    public readonly List<ArbiterKey> Keys = new(2);

    /// <summary>Where the shape pairs touched when they began, for an enter whose touch is already over.</summary>
    public readonly List<FirstTouch> FirstTouches = [];

    /// <summary>Started in the current step: enter is due.</summary>
    public bool IsNew { get; set; } = true;

    /// <summary>Shapes were rebuilt: the pair waits a step for the new shapes to touch before it ends.</summary>
    public bool Grace { get; set; }

    /// <summary>The side that left the simulation; the other side gets an exit.</summary>
    public Collider? Removed { get; set; }

    public long RemovedAtStep { get; set; }

    public static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public Collider Other(Collider side) => ReferenceEquals(side, A) ? B : A;
}

/// <summary>A point where a shape pair touched as it began, its normal pointing from the first body of the pair to the second.</summary>
internal readonly record struct FirstTouch(ArbiterKey Key, System.Numerics.Vector3 Point, System.Numerics.Vector3 Normal);
