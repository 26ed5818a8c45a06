using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.VehiclePhysics;

namespace Velkor.TestClient;

/// <summary>
/// Drives the local player's vehicle towards its goal through the vehicle's own input handler,
/// as the on-screen controls do, one set of commands a frame. It takes the wheel of each vehicle
/// the game spawns for the local player, and of each that takes its place (a swap); the
/// nearest-vehicle goal looks among the registered ones.
/// </summary>
public sealed class Autopilot : Behaviour
{
    private VehicleController? _vehicle;
    private bool _arrived;

    public AutopilotGoal Goal { get; set; } = AutopilotGoal.Nearest;

    public SteeringLaw Law { get; set; } = new();

    /// <summary>The vehicle being driven; null drives nothing.</summary>
    public VehicleController? Vehicle
    {
        get => _vehicle;
        set
        {
            _vehicle = value;
            _arrived = false;
        }
    }

    protected override void OnEnable()
    {
        LocalEvents.LocalVehicleSpawned += OnLocalVehicleSpawned;
        LocalEvents.LocalEntityRegistered += OnLocalVehicleSpawned;
    }

    protected override void OnDisable()
    {
        LocalEvents.LocalVehicleSpawned -= OnLocalVehicleSpawned;
        LocalEvents.LocalEntityRegistered -= OnLocalVehicleSpawned;
    }

    protected override void OnFrame()
    {
        if (!_vehicle.IsAlive()) return;
        var pose = PoseOf(_vehicle);
        if (Goal.TargetFrom(pose.Position, OtherVehicles()) is not { } target)
        {
            _vehicle.Input.SetPlayerInput(new DriverCommands(0, 0, 0, 1, false));
            return;
        }
        _arrived = Law.HasArrived(_arrived, pose, target);
        _vehicle.Input.SetPlayerInput(Law.Commands(pose, target, _arrived));
    }

    public static DrivingPose PoseOf(VehicleController vehicle)
    {
        var position = vehicle.Body?.Position ?? vehicle.Transform.Position;
        var forward = vehicle.Transform.Forward;
        var flat = new Vector2(forward.X, forward.Z);
        return new DrivingPose(new Vector2(position.X, position.Z), flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY, vehicle.ForwardSpeed);
    }

    private void OnLocalVehicleSpawned(SceneObject vehicle)
    {
        var controller = vehicle.GetComponent<VehicleController>();
        if (controller == _vehicle && controller is not null) return;
        Vehicle = controller;
        if (Vehicle is null) Log.Warning($"Autopilot: the local vehicle '{vehicle.Name}' has no vehicle controller to drive.");
    }

    private IEnumerable<Vector2> OtherVehicles()
    {
        if (Goal.Point is not null || VehicleEntityManager.Instance is not { } registry) yield break;
        foreach (var entity in registry.Entities)
        {
            if (!entity.IsAlive() || entity.Owner == _vehicle!.Owner) continue;
            var position = entity.Transform.Position;
            yield return new Vector2(position.X, position.Z);
        }
    }
}
