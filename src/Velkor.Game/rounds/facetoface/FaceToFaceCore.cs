using System.Collections;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Runs a FaceToFace race after the shared start: the race clock on the HUD, counted in shared
/// time against the race's limit, and the limit itself — once it has passed, the master marks
/// the room ("FTF_TMR_E"), on which every client stops its race clock and ends the round.
/// </summary>
public sealed class FaceToFaceCore : ModeController
{
    internal InitialCountdownTimer? _countdown;
    public float raceDuration = 360;

    private FaceToFaceCoreUI? _ui;
    private bool _raceTimerWatcherStarted;
    private bool _raceTimerExpired;

    public float RaceDuration => raceDuration;

    /// <summary>Whether the race's limit has passed on this client.</summary>
    public bool RaceTimerExpired => _raceTimerExpired;

    protected override GameMode Mode => GameMode.FaceToFace;

    protected override InitialCountdownTimer? Countdown => _countdown;

    protected override bool LogsMissingSingletons => false;

    protected override void OnCreate() => _ui = GetComponent<FaceToFaceCoreUI>();

    protected override void FadeInHud() => _ui?.FadeInGameUI();

    // Not buffered: a player who comes in after the start never gets it.
    protected override void SendStart(double now) =>
        View?.Call(SetStartCall, RemoteCallTarget.All, now, raceDuration, SubtractiveRandom.SeedFromStartTime(now));

    [RemoteCallable]
    public void Rpc_SetStart(double networkStart, float totalDuration, int randomSeed, RemoteCallInfo info)
    {
        // A call that is not the master's is refused (and logged) as such by the start's own test.
        if (info.SentByMaster && !float.IsFinite(totalDuration))
        {
            Log.Warning($"{SetStartCall} with a race duration that is not finite refused.");
            return;
        }
        if (AcceptStart(networkStart, info)) BeginRound(networkStart);
    }

    // The limit is this client's own: the duration in the call comes from the same scene data.
    protected override void SetUpRound(double networkStart)
    {
        _ui?.StartRaceTimers(networkStart, raceDuration);
        if (!_raceTimerWatcherStarted) StartRoutine(RaceTimerWatcher());
    }

    protected override void OnBecameMasterAfterStart()
    {
        if (_raceTimerExpired) SetRaceTimerExpiredFlag();
    }

    // The round flow logs a stranger's flag; it is only ignored here.
    protected override void OnModeRoomChange(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        if (writer.WasMaster && changed.ContainsKey(GameKeys.Room.FACETOFACE_TIMER_EXPIRED)) _ui?.StopRaceTimers();
    }

    /// <summary>
    /// The limit has passed here: noted, and on the master written to the room unless a master
    /// already did (a stranger's true does not count, or it would keep the race from ending).
    /// </summary>
    public void SetRaceTimerExpiredFlag()
    {
        _raceTimerExpired = true;
        if (!IsMaster || Session.Client is not { CurrentRoom: { } room } client) return;
        if (RoomDecision.Holds(room, GameKeys.Room.FACETOFACE_TIMER_EXPIRED, out var held) && held is true) return;
        client.SetRoomProperties(new PropertyTable { [GameKeys.Room.FACETOFACE_TIMER_EXPIRED] = true });
    }

    private IEnumerator RaceTimerWatcher()
    {
        _raceTimerWatcherStarted = true;
        var expiry = _networkStart + raceDuration;
        while (SharedTime < expiry)
            yield return Wait.NextFrame;
        SetRaceTimerExpiredFlag();
    }
}
