using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports a FaceToFace race as the local racer runs it: each checkpoint passed (count and side),
/// each change of the progress percentage and of the live place, the finish with its race time,
/// every respawn of the own car (its jump to a respawn point) and, at the round's end, the racers
/// in the order this client ranks them. It follows whichever race tracker the current arena has.
/// </summary>
public sealed class RaceReport : Behaviour
{
    /// <summary>A jump of the own car this far within one frame is a respawn, not driving.</summary>
    public const float RespawnJump = 12;

    private readonly SceneLookup<PathTracking> _lookup = new();
    private MilestoneWriter? _report;
    private PathTracking? _tracker;
    private int _checkpoints;
    private int _progress;
    private int _place;
    private bool _finished;
    private (int View, System.Numerics.Vector3 At)? _lastPose;

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    protected override void OnEnable() => LocalEvents.RoundOver += OnRoundOver;

    protected override void OnDisable() => LocalEvents.RoundOver -= OnRoundOver;

    protected override void OnAfterFrame()
    {
        var current = _lookup.In(World);
        if (current != _tracker) Follow(current);
        if (_tracker is null) return;
        var now = Now;
        if (_tracker.PassedCheckpoints != _checkpoints)
        {
            _checkpoints = _tracker.PassedCheckpoints;
            Write(new Milestone(Milestone.CheckpointPassed) { Checkpoints = _checkpoints, Lower = _tracker.LastCheckpointWasLowerStrict, Time = now });
        }
        if (_tracker.CurrentProgress != _progress)
        {
            _progress = _tracker.CurrentProgress;
            Write(new Milestone(Milestone.RaceProgress) { Progress = _progress, Time = now });
        }
        if (_tracker.DisplayRank != _place && _tracker.DisplayRank > 0)
        {
            _place = _tracker.DisplayRank;
            Write(new Milestone(Milestone.RacePlace) { PlaceNumber = _place, PlaceText = PathTracking.GetOrdinal(_place), Time = now });
        }
        if (!_finished && _tracker.HasFinished && Session.Client is { LocalPlayer: { } me })
        {
            _finished = true;
            var finish = _tracker.StateOf(me.ActorNumber).finishTs;
            var start = World.FindFirst<ModeController>()?.NetworkStart;
            Write(new Milestone(Milestone.RaceFinished) { Actor = me.ActorNumber, Time = finish, RaceTime = start is { } s ? finish - s : null });
        }
        WatchForRespawn(now);
    }

    private void WatchForRespawn(double now)
    {
        if (VehicleEntityManager.Instance is not { } registry || !registry.TryGetLocalGameObject(out var vehicle)
            || !registry.TryGetEntity(Session.Client?.LocalPlayer?.ActorNumber ?? 0, out var entity))
        {
            _lastPose = null;
            return;
        }
        var view = vehicle.GetComponent<NetworkView>()?.ViewId ?? 0;
        var at = vehicle.Transform.Position;
        if (_lastPose is { } last && last.View == view && System.Numerics.Vector3.Distance(last.At, at) > RespawnJump
            && VehicleDump.SampleOf(entity) is { } sample)
            Write(new Milestone(Milestone.Respawned) { Actor = sample.Actor, View = view, Vehicles = [sample], Time = now });
        _lastPose = (view, at);
    }

    private void OnRoundOver()
    {
        if (_tracker is null || Session.Client is not { CurrentRoom: { } room }) return;
        var order = room.Players.Keys.ToList();
        order.Sort((a, b) => PathTracking.CompareRacers(a, _tracker.StateOf(a), b, _tracker.StateOf(b)));
        Write(new Milestone(Milestone.RaceStandings) { Actors = order, Time = Now });
    }

    private void Follow(PathTracking? tracker)
    {
        _tracker = tracker;
        (_checkpoints, _progress, _place, _finished, _lastPose) = (0, 0, 0, false, null);
    }

    private NetworkSession Session => NetworkSession.Of(World);

    private double Now => Session.Client?.ServerTime ?? 0;

    private void Write(Milestone milestone) => _report?.Write(milestone);
}
