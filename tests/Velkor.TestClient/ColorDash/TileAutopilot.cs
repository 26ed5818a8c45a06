using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.VehiclePhysics;

namespace Velkor.TestClient;

/// <summary>
/// Plays ColorDash with the local vehicle: in each sub-round it drives to the nearest laid tile
/// of the colour the round announces and stops on it. It heads there from the start of the free
/// phase, the colour being known to every client ahead (the same hash of the start and the count
/// of announcements the controller uses), since the two seconds after the banner are too short
/// for it to cross a tile reliably. In the sub-round <see cref="StayPutAtRound"/> it stays instead
/// on a tile of another colour (moving to the nearest one if it stands on the right colour), so
/// that it drops out then.
/// </summary>
public sealed class TileAutopilot : Behaviour
{
    private VehicleController? _vehicle;
    private Vector2? _target;
    private int _targetRound;
    private bool _arrived;

    /// <summary>The sub-round in which the autopilot lets itself fall; null plays every round to win.</summary>
    public int? StayPutAtRound { get; set; }

    /// <summary>Parks close to the tile's centre, so the whole car stands on the tile.</summary>
    public SteeringLaw Law { get; set; } = new() { ArrivalRadius = 1.2f, LeaveRadius = 2.5f };

    protected override void OnEnable() => LocalEvents.LocalVehicleSpawned += OnLocalVehicleSpawned;

    protected override void OnDisable() => LocalEvents.LocalVehicleSpawned -= OnLocalVehicleSpawned;

    protected override void OnFrame()
    {
        if (!_vehicle.IsAlive()) return;
        var pose = Autopilot.PoseOf(_vehicle);
        if (World.FindFirst<ColorDashCore>() is not { hexManager: { } grid } core || core.CurrentPhase == ColorDashCore.PhaseState.Waiting)
        {
            Hold();
            return;
        }
        if (core.RoundNumber != _targetRound || _target is null) Choose(core, grid, pose.Position);
        if (_target is not { } target)
        {
            Hold();
            return;
        }
        _arrived = Law.HasArrived(_arrived, pose, target);
        _vehicle.Input.SetPlayerInput(Law.Commands(pose, target, _arrived));
    }

    private void Choose(ColorDashCore core, HexagonMatrixManager grid, Vector2 from)
    {
        // The announcement to come, or the one made: between a warning and the next free phase the count has moved on.
        var level = core.CurrentPhase == ColorDashCore.PhaseState.Free
            ? ColorDashCore.PickWithHash(core.BaseSeed, core.WarningCount, Math.Max(1, grid.CurrentDiversity))
            : core.AnnouncedLevel;
        var tiles = grid.Container.Owner.GetComponentsInChildren<HexInstance>()
            .Select(t => (new Vector2(t.Transform.Position.X, t.Transform.Position.Z), t.DiversityIndex));
        _target = TileChoice.Nearest(from, tiles, level, avoid: core.RoundNumber == StayPutAtRound);
        _targetRound = core.RoundNumber;
        _arrived = false;
    }

    private void Hold() => _vehicle!.Input.SetPlayerInput(new DriverCommands(0, 0, 0, 1, false));

    private void OnLocalVehicleSpawned(SceneObject vehicle)
    {
        _vehicle = vehicle.GetComponent<VehicleController>();
        _target = null;
        if (_vehicle is null) Log.Warning($"TileAutopilot: the local vehicle '{vehicle.Name}' has no vehicle controller to drive.");
    }
}
