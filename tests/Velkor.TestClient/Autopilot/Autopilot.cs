using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.TestClient;

/// <summary>
/// Drives the local player's vehicle for its goal through the vehicle's own input handler, as
/// the on-screen controls do, one set of commands a frame. It takes the wheel of each vehicle
/// the game spawns for the local player; the nearest-vehicle and Mayhem goals look among the
/// registered ones, and the Mayhem goal for the arena's safe zone. A car that makes no headway
/// while the game takes its controls backs off for a moment and goes round at an angle.
/// </summary>
public sealed class Autopilot : Behaviour
{
    private VehicleController? _vehicle;
    private bool _arrived;
    private bool _wantedToMove;
    private StuckRecovery _recovery = new();

    public AutopilotGoal Goal { get; set; } = AutopilotGoal.Nearest;

    public SteeringLaw Law { get; set; } = new();

    /// <summary>The law for keeping to the safe zone's middle: tighter margins than a point's, as the zone shrinks to nothing.</summary>
    public SteeringLaw ZoneLaw { get; set; } = new() { ArrivalRadius = 1, LeaveRadius = 2 };

    /// <summary>The vehicle being driven; null drives nothing.</summary>
    public VehicleController? Vehicle
    {
        get => _vehicle;
        set
        {
            _vehicle = value;
            _arrived = false;
            _wantedToMove = false;
            _recovery = new StuckRecovery();
        }
    }

    protected override void OnEnable() => LocalEvents.LocalVehicleSpawned += OnLocalVehicleSpawned;

    protected override void OnDisable() => LocalEvents.LocalVehicleSpawned -= OnLocalVehicleSpawned;

    protected override void OnFrame()
    {
        if (!_vehicle.IsAlive()) return;
        var pose = PoseOf(_vehicle);
        if (PlanFrom(pose.Position) is not { } plan)
        {
            _vehicle.Input.SetPlayerInput(new DriverCommands(0, 0, 0, 1, false));
            return;
        }
        var step = _recovery.Step(World.Time.Time, _wantedToMove && _vehicle.Input.AutomaticInput, pose.ForwardSpeed);
        var commands = step switch
        {
            // Backing off towards the detour swings the nose to its side.
            RecoveryStep.Reverse => Law.Reverse(pose, _recovery.DetourTarget(pose.Position, plan.Target)),
            RecoveryStep.Detour => CommandsFor(pose, plan with { Target = _recovery.DetourTarget(pose.Position, plan.Target) }),
            _ => CommandsFor(pose, plan),
        };
        _wantedToMove = commands.Throttle > 0;
        _vehicle.Input.SetPlayerInput(commands);
    }

    public static DrivingPose PoseOf(VehicleController vehicle)
    {
        var position = vehicle.Body?.Position ?? vehicle.Transform.Position;
        var forward = vehicle.Transform.Forward;
        var flat = new Vector2(forward.X, forward.Z);
        return new DrivingPose(new Vector2(position.X, position.Z), flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY, vehicle.ForwardSpeed);
    }

    private DrivingPlan? PlanFrom(Vector2 position)
    {
        if (Goal.Kind == AutopilotKind.Mayhem) return MayhemTactics.Plan(position, OtherVehicles(), SafeZoneCentre());
        return Goal.TargetFrom(position, OtherVehicles()) is { } target ? new DrivingPlan(target, DrivingStyle.StopAt) : null;
    }

    private DriverCommands CommandsFor(DrivingPose pose, DrivingPlan plan)
    {
        if (plan.Style == DrivingStyle.Ram)
        {
            _arrived = false;
            return Law.Charge(pose, plan.Target);
        }
        var law = plan.Style == DrivingStyle.KeepTo ? ZoneLaw : Law;
        _arrived = law.HasArrived(_arrived, pose, plan.Target);
        return law.Commands(pose, plan.Target, _arrived);
    }

    private void OnLocalVehicleSpawned(SceneObject vehicle)
    {
        Vehicle = vehicle.GetComponent<VehicleController>();
        if (Vehicle is null) Log.Warning($"Autopilot: the local vehicle '{vehicle.Name}' has no vehicle controller to drive.");
    }

    // The safe zone is shown (active) from its phase on; before that it is not found.
    private Vector2? SafeZoneCentre() =>
        World.FindObject(RoundControllers.SafeZoneName) is { } zone ? new Vector2(zone.Transform.Position.X, zone.Transform.Position.Z) : null;

    // Other players' vehicles, without those whose players are out of the round.
    private IEnumerable<Vector2> OtherVehicles()
    {
        if (Goal.Point is not null || VehicleEntityManager.Instance is not { } registry) yield break;
        var status = PlayerStatusManager.Instance;
        foreach (var entity in registry.Entities)
        {
            if (!entity.IsAlive() || entity.Owner == _vehicle!.Owner) continue;
            if (status.IsAlive() && entity.View is { } view && !status.IsPlayerActive(view.OwnerActor)) continue;
            var position = entity.Transform.Position;
            yield return new Vector2(position.X, position.Z);
        }
    }
}
