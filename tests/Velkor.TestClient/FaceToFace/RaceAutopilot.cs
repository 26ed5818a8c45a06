using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.TestClient;

/// <summary>
/// Races FaceToFace with the local car: round the track along <see cref="RaceRoute"/>, through
/// each checkpoint as it comes, to the finish. It takes the wheel of every car the game gives the
/// local player (the start, each change at a checkpoint) and sets off again after a respawn; a
/// car that makes no headway backs off and goes round whatever stands in the way.
/// </summary>
public sealed class RaceAutopilot : Behaviour
{
    private readonly SceneLookup<PathTracking> _tracker = new();
    private VehicleController? _vehicle;
    private RaceRoute? _route;
    private StuckRecovery _recovery = new();
    private bool _wantedToMove;
    private System.Numerics.Vector2? _lastPosition;

    /// <summary>Fast on the straight, slow round the islands, braking late for the waypoints.</summary>
    public SteeringLaw Law { get; set; } = new() { CruiseSpeed = 14, TurnSpeed = 6, ArrivalRadius = 0, CreepSpeed = 5, ApproachDeceleration = 6 };

    protected override void OnEnable()
    {
        LocalEvents.LocalVehicleSpawned += Take;
        LocalEvents.LocalEntityRegistered += Take;
    }

    protected override void OnDisable()
    {
        LocalEvents.LocalVehicleSpawned -= Take;
        LocalEvents.LocalEntityRegistered -= Take;
    }

    protected override void OnFrame()
    {
        if (!_vehicle.IsAlive() || _tracker.In(World) is not { HasFinished: false }) return;
        var pose = Autopilot.PoseOf(_vehicle);
        if (_route is null)
        {
            _route = new RaceRoute(RaceRoute.LaneOf(NetworkSession.Of(World).Client?.LocalPlayer?.ActorNumber ?? 0));
            _route.Start(pose.Position, pose.Forward);
        }
        // A respawn puts the car back on the straight: it sets off from there.
        if (_lastPosition is { } last && System.Numerics.Vector2.Distance(last, pose.Position) > RaceReport.RespawnJump)
            _route.Start(pose.Position, pose.Forward);
        _lastPosition = pose.Position;
        var target = _route.Advance(pose.Position);
        var step = _recovery.Step(World.Time.Time, _wantedToMove && _vehicle.Input.AutomaticInput, pose.ForwardSpeed);
        var commands = step switch
        {
            RecoveryStep.Reverse => Law.Reverse(pose, _recovery.DetourTarget(pose.Position, target)),
            RecoveryStep.Detour => Law.Commands(pose, _recovery.DetourTarget(pose.Position, target), arrived: false),
            _ => Law.Commands(pose, target, arrived: false),
        };
        _wantedToMove = commands.Throttle > 0;
        _vehicle.Input.SetPlayerInput(commands);
    }

    private void Take(SceneObject vehicle)
    {
        var controller = vehicle.GetComponent<VehicleController>();
        if (controller is null)
        {
            Log.Warning($"RaceAutopilot: the local vehicle '{vehicle.Name}' has no vehicle controller to drive.");
            return;
        }
        if (controller == _vehicle) return;
        _vehicle = controller;
        _recovery = new StuckRecovery();
        _wantedToMove = false;
        _lastPosition = null;
    }
}
