using Velkor.Engine;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports the vehicles of the arena: the local player's own when the game spawns it, every
/// vehicle, own and copies, when it enters the arena's registry, with the colour index read from
/// the vehicle's instantiation data, and a player's vehicle taking the place of its previous one
/// (the last sample of the old one and the first of the new). It follows whichever registry the
/// current arena has.
/// </summary>
public sealed class VehicleObserver : Behaviour
{
    private readonly Dictionary<int, VehicleSample> _lastSamples = [];
    private MilestoneWriter? _report;
    private VehicleEntityManager? _registry;

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnEnable() => LocalEvents.LocalVehicleSpawned += OnLocalVehicleSpawned;

    protected override void OnDisable()
    {
        LocalEvents.LocalVehicleSpawned -= OnLocalVehicleSpawned;
        Follow(null);
    }

    // The registry is made with the arena: it is picked up in the first frame it exists, with
    // whatever vehicles it already holds.
    protected override void OnFrame()
    {
        var current = VehicleEntityManager.Instance.IsAlive() ? VehicleEntityManager.Instance : null;
        if (current != _registry) Follow(current);
    }

    protected override void OnAfterFrame()
    {
        if (_registry is null) return;
        foreach (var entity in _registry.Entities)
            if (entity.IsAlive() && VehicleDump.SampleOf(entity) is { } sample) _lastSamples[sample.Actor] = sample;
    }

    /// <summary>The line that describes a vehicle, or null when it has no network view.</summary>
    public static Milestone? Describe(string kind, SceneObject vehicle) =>
        vehicle.GetComponent<NetworkView>() is { } view
            ? new Milestone(kind)
            {
                Actor = view.OwnerActor,
                Template = view.TemplateName,
                Color = view.InstantiationData is [int color, ..] ? color : null,
                View = view.ViewId,
            }
            : null;

    private void Follow(VehicleEntityManager? registry)
    {
        if (_registry.IsAlive()) _registry.OnEntityRegistered -= OnEntityRegistered;
        _registry = registry;
        _lastSamples.Clear();
        if (registry is null) return;
        registry.OnEntityRegistered += OnEntityRegistered;
        foreach (var entity in registry.Entities.ToList())
            OnEntityRegistered(entity);
    }

    private void OnLocalVehicleSpawned(SceneObject vehicle) => Write(Describe(Milestone.VehicleSpawned, vehicle));

    private void OnEntityRegistered(VehicleEntity entity)
    {
        Write(Describe(Milestone.VehicleSeen, entity.Owner));
        if (VehicleDump.SampleOf(entity) is not { } sample) return;
        if (_lastSamples.TryGetValue(sample.Actor, out var previous) && previous.View != sample.View)
            Write(Describe(Milestone.VehicleReplaced, entity.Owner)! with { Vehicles = [previous, sample] });
        _lastSamples[sample.Actor] = sample;
    }

    private void Write(Milestone? milestone)
    {
        if (milestone is not null) _report?.Write(milestone);
    }
}
