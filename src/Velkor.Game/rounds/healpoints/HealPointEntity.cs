using Velkor.Engine;
using Velkor.Engine.Physics;

/// <summary>
/// One heal point of an arena: a trigger volume that reports its creation, its destruction and
/// every collider that enters it to its channel. Its manager numbers it in the order the points
/// report, which every client of the arena shares.
/// </summary>
public sealed class HealPointEntity : Behaviour, ITriggerHandler
{
    public HealPointEventsChannel? eventsChannel;

    /// <summary>The point's number; -1 until its manager numbers it.</summary>
    public int Id { get; internal set; } = -1;

    protected override void OnCreate() => eventsChannel?.RaiseSpawned(this);

    protected override void OnDestroyed() => eventsChannel?.RaiseDespawned(this);

    public void OnTriggerEnter(Collider other) => eventsChannel?.RaiseTrigger(this, other);
}
