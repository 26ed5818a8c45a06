using Velkor;
using Velkor.Engine.Physics;

/// <summary>
/// The shared asset through which an arena's heal points and their manager talk, so that neither
/// holds the other: a point reports its creation, its destruction and what enters it.
/// </summary>
public sealed class HealPointEventsChannel
{
    public event Action<HealPointEntity>? OnSpawned;

    public event Action<HealPointEntity>? OnDespawned;

    public event Action<HealPointEntity, Collider>? OnTriggerEntered;

    public void RaiseSpawned(HealPointEntity e) =>
        HandlerInvoker.Invoke(OnSpawned, nameof(OnSpawned), h => ((Action<HealPointEntity>)h)(e));

    public void RaiseDespawned(HealPointEntity e) =>
        HandlerInvoker.Invoke(OnDespawned, nameof(OnDespawned), h => ((Action<HealPointEntity>)h)(e));

    public void RaiseTrigger(HealPointEntity e, Collider other) =>
        HandlerInvoker.Invoke(OnTriggerEntered, nameof(OnTriggerEntered), h => ((Action<HealPointEntity, Collider>)h)(e, other));
}
