using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// The local player's race in FaceToFace: the upper and lower checkpoints passed alternately,
/// only the next one active, for T − 1 legs, then the finish; a progress percentage from the
/// chain of progress points between the two ends; a live place among all racers, fed by the
/// other clients' race events; and the finish itself. The finish runs in two halves: entering
/// the finish writes the pass key on the player's own properties, and only when the round flow
/// reports it back does the car stop, turn invulnerable and leave for spectating.
/// </summary>
public sealed partial class PathTracking : NetworkBehaviour, IEventReceiver
{
    public const float FinishInvulnerabilitySeconds = 99;
    public const float SpectateDelaySeconds = 3.1f;

    public enum OddCheckpoints
    {
        Three = 3,
        Five = 5,
        Seven = 7,
        Nine = 9,
        Eleven = 11,
        Thirteen = 13,
        Fifteen = 15,
        Seventeen = 17,
        Nineteen = 19,
        TwentyOne = 21,
        TwentyThree = 23,
        TwentyFive = 25,
    }

    public SceneObject? upperCheckPoint;
    public SceneObject? lowerCheckPoint;
    public SceneObject? finishCheckPoint;
    public SceneObject? ProgressPointsContainer;
    public OddCheckpoints totalCheckpointsEnum = OddCheckpoints.Three;

    private int upperCount;
    private int lowerCount;
    private bool? _lastCheckpointWasLower;
    private int currentProgress;
    private readonly List<PathTrackingTrigger> progressPointTriggers = [];
    private int pointsPerSegment;

    public int TotalCheckpoints => (int)totalCheckpointsEnum;

    /// <summary>Legs completed: checkpoints passed on both sides.</summary>
    public int PassedCheckpoints => upperCount + lowerCount;

    public int CurrentProgress => currentProgress;

    public bool IsFinishActive => finishCheckPoint.IsAlive() && finishCheckPoint.ActiveSelf;

    public bool IsUpperCheckpointActive => upperCheckPoint.IsAlive() && upperCheckPoint.ActiveSelf;

    public bool IsLowerCheckpointActive => lowerCheckPoint.IsAlive() && lowerCheckPoint.ActiveSelf;

    public bool? LastCheckpointWasLowerNullable => _lastCheckpointWasLower;

    public bool LastCheckpointWasLowerStrict => _lastCheckpointWasLower == true;

    public bool LastCheckpointWasUpperStrict => _lastCheckpointWasLower == false;

    /// <summary>The local player's finish was reported back by the round flow.</summary>
    public bool HasFinished => LocalState.finished;

    /// <summary>The progress points in chain order, as cached at the start.</summary>
    internal IReadOnlyList<PathTrackingTrigger> ProgressPoints => progressPointTriggers;

    protected override void OnEnable()
    {
        Session.EventReceivers.Add(this);
        PathTrackingTrigger.OnPathTriggerEntered += HandleTrigger;
        LocalEvents.LocalPlayerFinished += OnLocalPlayerFinished;
        InitialCountdownTimer.OnCountdownTimerHasExpired += OnCountdownExpired;
    }

    protected override void OnDisable()
    {
        Session.EventReceivers.Remove(this);
        PathTrackingTrigger.OnPathTriggerEntered -= HandleTrigger;
        LocalEvents.LocalPlayerFinished -= OnLocalPlayerFinished;
        InitialCountdownTimer.OnCountdownTimerHasExpired -= OnCountdownExpired;
        StopStatusCycle();
    }

    protected override void OnFirstFrame()
    {
        upperCount = 0;
        lowerCount = 0;
        _lastCheckpointWasLower = null;
        CacheProgressPointsFromContainer();
        UpdateProgressText(currentProgress);
        UpdateCheckpointProgressText();
        SetActive(upperCheckPoint, true);
        SetActive(lowerCheckPoint, false);
        SetActive(finishCheckPoint, false);
        // Everyone starts level, so the race order's own tie rule gives every client the same start places.
        UpdatePlayerRanking();
    }

    /// <summary>The colliders of the progress points that have one.</summary>
    public Collider[] GetPathColliders() =>
        [.. progressPointTriggers.Select(t => t.GetComponent<Collider>()).OfType<Collider>()];

    private void CacheProgressPointsFromContainer()
    {
        progressPointTriggers.Clear();
        if (!ProgressPointsContainer.IsAlive())
        {
            Log.Error("[PathTracking] ProgressPointsContainer не назначен.");
            pointsPerSegment = 0;
            return;
        }
        progressPointTriggers.AddRange(ProgressPointsContainer.GetComponentsInChildren<PathTrackingTrigger>(includeInactive: true)
            .Where(t => t.triggerType == PathTrackingTrigger.TriggerType.ProgressPoint));
        if (progressPointTriggers.Count == 0) Log.Warning("[PathTracking] В контейнере нет ProgressPoint.");
        var indices = progressPointTriggers.Select(t => t.progressPointIndex).ToList();
        if (indices.All(i => i >= 0) && indices.Distinct().Count() == indices.Count)
        {
            progressPointTriggers.Sort((a, b) => a.progressPointIndex.CompareTo(b.progressPointIndex));
        }
        else
        {
            // The scene's own order (children in order, depth first) stands in for broken numbers.
            for (var i = 0; i < progressPointTriggers.Count; i++) progressPointTriggers[i].progressPointIndex = i;
        }
        pointsPerSegment = progressPointTriggers.Count;
    }

    private void HandleTrigger(SceneObject vehicle, PathTrackingTrigger.TriggerType type, int progressPointIndex, bool isLower)
    {
        switch (type)
        {
            case PathTrackingTrigger.TriggerType.ProgressPoint:
                HandlePathProgressTrigger(progressPointIndex);
                break;
            case PathTrackingTrigger.TriggerType.CheckPoint:
                HandleCheckPointTrigger(isLower);
                break;
            case PathTrackingTrigger.TriggerType.Finish:
                WritePassKey();
                break;
        }
    }

    // The first half of the finish: the pass key on the own properties, once.
    private void WritePassKey()
    {
        if (LocalState.finished) return;
        var mode = GameModeManager.CurrentSceneMode?.modeType ?? GameMode.None;
        if (!mode.TryGetRacePassKeys(out var passKey, out _)) return;
        if (Session.Client is not { InRoom: true, LocalPlayer: { } me } client) return;
        if (me.CustomProperties[passKey] is true) return;
        me.CustomProperties.TryGetValue(passKey, out var current);
        client.SetPlayerProperties(me.ActorNumber, new PropertyTable { [passKey] = true }, new PropertyTable { [passKey] = current });
    }

    public void HandleCheckPointTrigger(bool isLower)
    {
        var total = TotalCheckpoints;
        if (PassedCheckpoints >= total) return;
        if (_lastCheckpointWasLower == isLower) return;
        Log.Info($"[Checkpoint] Player passed {(isLower ? "LOWER" : "UPPER")} checkpoint. Total Passed: {PassedCheckpoints + 1}/{total - 1}");
        if (isLower)
        {
            lowerCount++;
            SetActive(lowerCheckPoint, false);
            SetActive(upperCheckPoint, true);
        }
        else
        {
            upperCount++;
            SetActive(upperCheckPoint, false);
            SetActive(lowerCheckPoint, true);
        }
        _lastCheckpointWasLower = isLower;
        var passed = PassedCheckpoints;
        if (passed == total - 1)
        {
            SetActive(upperCheckPoint, false);
            SetActive(lowerCheckPoint, false);
            SetActive(finishCheckPoint, true);
        }
        UpdateCheckpointProgressText();
        var now = Now;
        RaiseRaceEvent(GameKeys.Events.CHECKPOINT_PROGRESS_EVENT_CODE, [MyActor, passed, now], EventReceivers.Others, reliable: true);
        var state = LocalState;
        state.checkpointCount = passed;
        state.lastProgressTs = now;
        UpdatePlayerRanking();
    }

    public void HandlePathProgressTrigger(int colliderIndex)
    {
        var n = pointsPerSegment;
        if (n <= 0 || colliderIndex < 0 || colliderIndex >= n || LocalState.finished) return;
        var progress = ProgressOf(TotalCheckpoints, n, PassedCheckpoints, colliderIndex);
        if (progress == currentProgress) return;
        currentProgress = progress;
        UpdateProgressText(progress);
        var now = Now;
        RaiseRaceEvent(GameKeys.Events.PROGRESS_EVENT_CODE, [MyActor, progress, now], EventReceivers.Others, reliable: false);
        var state = LocalState;
        state.progressPercent = progress;
        state.lastProgressTs = now;
        UpdatePlayerRanking();
    }

    /// <summary>
    /// The race percentage at progress point <paramref name="index"/> with <paramref name="passed"/>
    /// legs done of <paramref name="legs"/>, over <paramref name="points"/> points. The chain is
    /// numbered from the lower end; the even legs (after an upper pass) run it backwards. Worked
    /// in single precision, in this order, so every client gets the same whole number.
    /// </summary>
    public static int ProgressOf(int legs, int points, int passed, int index)
    {
        var along = passed % 2 == 0 ? index : points - 1 - index;
        var a = 100f / legs;
        var b = a / points;
        return (int)MathF.Floor(a * passed + b * (along + 1));
    }

    // The second half of the finish, once the round flow has seen the pass key come back.
    private void OnLocalPlayerFinished()
    {
        var state = LocalState;
        if (state.finished) return;
        state.finished = true;
        state.finishTs = Now;
        state.progressPercent = 100;
        SetActive(finishCheckPoint, false);
        if (VehicleEntityManager.Instance is { } registry && registry.TryGetLocalGameObject(out var vehicle))
        {
            if (vehicle.GetComponent<VehicleController>() is { } controller)
            {
                // Held at a standstill: no player input, the handbrake on.
                controller.Input.AutomaticInput = false;
                controller.Input.Handbrake = 1;
                controller.Input.Steering = 1;
                controller.Input.Throttle = 0;
            }
            if (vehicle.GetComponent<NetworkView>() is { IsMine: true } view)
                view.Call(VehicleCollisionController.StartStaticCall, RemoteCallTarget.AllBuffered, FinishInvulnerabilitySeconds);
        }
        RaiseRaceEvent(GameKeys.Events.FINISH_EVENT_CODE, [MyActor, state.finishTs], EventReceivers.All, reliable: true);
        UpdatePlayerRanking();
        LocalEvents.RaiseToggleCinematicCamera(true, CinematicCamera.CinematicType.RaceEnd);
        StartRoutine(SpectateAfterFinish());
    }

    private IEnumerator SpectateAfterFinish()
    {
        yield return Wait.Seconds(SpectateDelaySeconds);
        if (VehicleEntityManager.Instance is { } registry && registry.TryGetLocalGameObject(out var vehicle)
            && vehicle.GetComponent<NetworkView>() is { IsMine: true })
            Session.Destroy(vehicle);
        LocalEvents.RaiseEnterObserverMode();
    }

    private double Now => Session.Client?.ServerTime ?? 0;

    private int MyActor => Session.Client?.LocalPlayer?.ActorNumber ?? 0;

    private void RaiseRaceEvent(byte code, object[] payload, EventReceivers receivers, bool reliable)
    {
        if (Session.Client is { InRoom: true }) Session.RaiseEvent(code, payload, receivers, reliable);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive()) obj.SetActive(active);
    }
}
