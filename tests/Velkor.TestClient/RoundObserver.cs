using System.Globalization;
using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports how a round goes on this client: every write of the start handshake's, winner's and
/// game end's room keys with its writer, the countdown's cues, the Mayhem phases as they are
/// entered, every change of master, the round's end and the leave from the room. Times are
/// shared network time. It lives across scene loads and follows whichever arena is loaded.
/// </summary>
public sealed class RoundObserver : NetCallbacksBehaviour
{
    /// <summary>The room keys whose writes are reported.</summary>
    public static readonly string[] WatchedKeys =
    [
        GameKeys.Room.INITIAL_SETUP,
        GameKeys.Room.MAYHEM_GAME_STARTED, GameKeys.Room.FACETOFACE_GAME_STARTED, GameKeys.Room.COLORDASH_GAME_STARTED,
        GameKeys.Room.MAYHEM_COUNTDOWN_START, GameKeys.Room.FACETOFACE_COUNTDOWN_START, GameKeys.Room.COLORDASH_COUNTDOWN_START,
        GameKeys.Room.WINNING_PLAYER_NAME, GameKeys.Room.WINNING_PLAYER_ACTOR, GameKeys.Room.WINNING_PLAYER_VEHICLE_NAME,
        GameKeys.Room.GAME_ENDED_WITH_WINNER, GameKeys.Room.CURRENT_GAME_ENDED, GameKeys.Room.FACETOFACE_TIMER_EXPIRED,
    ];

    private static readonly string[] CountdownKeys =
        [GameKeys.Room.MAYHEM_COUNTDOWN_START, GameKeys.Room.FACETOFACE_COUNTDOWN_START, GameKeys.Room.COLORDASH_COUNTDOWN_START];

    // An arena has one round controller: the Mayhem one, or another mode's.
    private readonly SceneLookup<ModeController> _controller = new();
    private MilestoneWriter? _report;
    private InitialCountdownTimer? _countdown;
    private string _shownCue = "";
    private MayhemCore? _mayhem;
    private bool _roundOver;

    /// <summary>The client left its room after its round was over (or its end announced).</summary>
    public bool LeftAfterRound { get; private set; }

    /// <summary>Where milestones go; set once, right after the component is added.</summary>
    public void ReportTo(MilestoneWriter report) => _report = report;

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    protected override void OnEnable()
    {
        base.OnEnable();
        InitialCountdownTimer.OnCountdownTimerHasExpired += OnGo;
        LocalEvents.RoundOver += OnRoundOver;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        InitialCountdownTimer.OnCountdownTimerHasExpired -= OnGo;
        LocalEvents.RoundOver -= OnRoundOver;
        FollowMayhem(null);
    }

    // After the frame's tweens, so a cue is seen in the frame it is shown.
    protected override void OnAfterFrame()
    {
        if (!_mayhem.IsAlive()) FollowMayhem(_controller.In(World) as MayhemCore);
        if (!_countdown.IsAlive())
        {
            _countdown = World.FindFirst<InitialCountdownTimer>();
            _shownCue = "";
        }
        if (_countdown is not { countdownText: { } label }) return;
        var text = label.Text;
        if (text == _shownCue) return;
        _shownCue = text;
        if (text is "3" or "2" or "1") Write(new Milestone(Milestone.CountdownCue) { Cue = text, Time = SharedTime });
    }

    public override void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        foreach (var key in WatchedKeys)
        {
            if (!changed.TryGetValue(key, out var value)) continue;
            Write(new Milestone(Milestone.RoomKey)
            {
                Key = key,
                Value = Text(value),
                Writer = writer.Actor,
                ByMaster = writer.WasMaster,
                Time = CountdownKeys.Contains(key) && value is int stamp ? SharedTimeOf(stamp) : null,
                SeenAt = SharedTime,
            });
        }
        if (changed.ContainsKey(GameKeys.Room.CURRENT_GAME_ENDED) && writer.WasMaster) _roundOver = true;
    }

    public override void OnMasterClientSwitched(Player newMaster) =>
        Write(new Milestone(Milestone.MasterSwitched) { Actor = newMaster.ActorNumber, Time = SharedTime });

    public override void OnLeftRoom()
    {
        Write(new Milestone(Milestone.LeftRoom) { Time = SharedTime });
        if (_roundOver) LeftAfterRound = true;
    }

    private void OnGo() => Write(new Milestone(Milestone.CountdownCue) { Cue = "GO!", Time = SharedTime });

    private void OnRoundOver()
    {
        _roundOver = true;
        Write(new Milestone(Milestone.RoundOver) { Time = SharedTime });
    }

    private void FollowMayhem(MayhemCore? core)
    {
        if (_mayhem.IsAlive()) _mayhem.PhaseEntered -= OnPhaseEntered;
        _mayhem = core;
        if (core is not null) core.PhaseEntered += OnPhaseEntered;
    }

    private void OnPhaseEntered(MayhemCore.PhaseState phase, double scheduled) =>
        Write(new Milestone(Milestone.PhaseEntered) { Phase = phase.ToString(), Time = scheduled, SeenAt = SharedTime });

    private double SharedTime => Session.Client?.ServerTime ?? 0;

    // The timestamp is the server's wrapping milliseconds: it is placed by its distance from now.
    private double SharedTimeOf(int stamp) =>
        Session.Client is { } client ? client.ServerTime - unchecked(client.ServerTimestamp - stamp) / 1000.0 : stamp / 1000.0;

    private static string? Text(object? value) => value switch
    {
        null => null,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    private void Write(Milestone milestone) => _report?.Write(milestone);
}
