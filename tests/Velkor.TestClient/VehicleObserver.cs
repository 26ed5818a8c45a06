using Velkor.Engine;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports the vehicles of the arena: the local player's own when the game spawns it, and every
/// vehicle, own and copies, when it enters the arena's registry, with the colour index read from
/// the vehicle's instantiation data. It follows whichever registry the current arena has.
/// </summary>
public sealed class VehicleObserver : Behaviour
{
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
        if (registry is null) return;
        registry.OnEntityRegistered += OnEntityRegistered;
        foreach (var entity in registry.Entities.ToList())
            OnEntityRegistered(entity);
    }

    private void OnLocalVehicleSpawned(SceneObject vehicle) => Write(Describe(Milestone.VehicleSpawned, vehicle));

    private void OnEntityRegistered(VehicleEntity entity) => Write(Describe(Milestone.VehicleSeen, entity.Owner));

    private void Write(Milestone? milestone)
    {
        if (milestone is not null) _report?.Write(milestone);
    }
}
