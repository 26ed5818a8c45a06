namespace Velkor.Engine.Physics;

/// <summary>A trigger and another collider (solid or trigger) that overlap.</summary>
internal sealed class TriggerPair(Collider a, Collider b)
{
    public Collider A { get; } = a;

    public Collider B { get; } = b;

    public bool IsNew { get; set; } = true;

    /// <summary>The last step whose overlap test found the pair.</summary>
    public long SeenAtStep { get; set; }

    public Collider? Removed { get; set; }

    public long RemovedAtStep { get; set; }

    public Collider Other(Collider side) => ReferenceEquals(side, A) ? B : A;
}
