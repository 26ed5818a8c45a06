using System.Numerics;
using Velkor.Engine;
using Velkor.Game.Tests.Core;
using Velkor.Game.Tests.Vehicles;
using Velkor.Extensions;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds;

/// <summary>
/// A Mayhem round (or one of another mode) on the game client, with plain clients as the other
/// players, on the loopback rig's hand-stepped clocks: the arena's round controller (HUD,
/// countdown, safe zone; for ColorDash the tile grid), the round flow, the vehicle registry and
/// test vehicles. It notes what happens, with the shared time of
/// the game client: "setup", "started", "countdown", "go", "start", "round over", and the room
/// decisions as they arrive ("GME_END", "WIN_PLR_N=name").
/// </summary>
internal sealed class RoundRig : IDisposable
{
    private readonly Action _onSetup;
    private readonly Action _onRoundOver;
    private readonly InitialCountdownTimer.CountdownTimerHasExpired _onGo;
    private bool _startNoted;

    /// <param name="others">Plain clients besides the game client.</param>
    /// <param name="gameIsMaster">Whether the game client creates the room (and masters it) or joins it last.</param>
    /// <param name="mode">The mode whose arena controller the round runs; FaceToFace comes with its track and race.</param>
    public RoundRig(int others, bool gameIsMaster = true, RoundTimings? timings = null, GameMode mode = GameMode.Mayhem)
    {
        Mode = mode;
        Vehicles = new VehicleRig(mode);
        RoundTimings.Current = timings ?? RoundTimings.Designer;
        if (gameIsMaster)
        {
            Others = Vehicles.FillRoom(others);
        }
        else
        {
            for (var i = 0; i < others; i++) Rig.JoinOther($"p{i + 1}");
            Rig.JoinGame();
            Rig.Settle();
            Others = [.. Rig.Others];
        }
        Flow = Rig.Add<GameFlowManager>("Flow");
        Core = mode switch
        {
            GameMode.ColorDash => AddColorDash(World),
            GameMode.FaceToFace => RoundControllers.AddFaceToFace(World, FaceToFaceTrack.Build(new ArenaBuilder(World))),
            _ => RoundControllers.AddMayhem(World, new Vector3(-30, 0.03f, 30)),
        };
        _onSetup = () => Note("setup");
        _onRoundOver = () => Note("round over");
        _onGo = () => Note("go");
        LocalEvents.LocalInitialSetup += _onSetup;
        LocalEvents.RoundOver += _onRoundOver;
        InitialCountdownTimer.OnCountdownTimerHasExpired += _onGo;
        Vehicles.Relay.RoomPropertiesUpdated += NoteDecisions;
    }

    public GameMode Mode { get; }

    public VehicleRig Vehicles { get; }

    public RelayRig Rig => Vehicles.Rig;

    public World World => Vehicles.World;

    public IReadOnlyList<NetClient> Others { get; }

    public GameFlowManager Flow { get; }

    /// <summary>The round's mode controller.</summary>
    public ModeController Core { get; }

    public MayhemCore Controller => (MayhemCore)Core;

    public ColorDashCore ColorDash => (ColorDashCore)Core;

    public FaceToFaceCore FaceToFace => (FaceToFaceCore)Core;

    public double Now => Rig.Client.ServerTime;

    public List<(double At, string What)> Timeline { get; } = [];

    /// <summary>The shared time of the first note <paramref name="what"/>, or NaN.</summary>
    public double TimeOf(string what) => Timeline.FirstOrDefault(e => e.What == what) is { What: not null } e ? e.At : double.NaN;

    /// <summary>The other players' arenas have loaded.</summary>
    public void LoadOthers(IEnumerable<NetClient>? which = null)
    {
        foreach (var client in which ?? Others)
            client.SetPlayerProperties(client.LocalPlayer.ActorNumber, new PropertyTable { [GameKeys.Player.HAS_LOADED] = true });
    }

    public void Run(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / LoopbackRig.StepSeconds); i++)
        {
            Rig.Pump();
            if (!_startNoted && Core.IsAlive() && Core.HasStartArrived)
            {
                _startNoted = true;
                Note("start");
            }
        }
    }

    public void RunUntil(string what, double limitSeconds = 60)
    {
        for (var waited = 0.0; waited < limitSeconds && double.IsNaN(TimeOf(what)); waited += LoopbackRig.StepSeconds) Run(LoopbackRig.StepSeconds);
        Assert.False(double.IsNaN(TimeOf(what)), $"no \"{what}\" within {limitSeconds} s: {string.Join(", ", Timeline.Select(e => $"{e.What}@{e.At:0.00}"))}");
    }

    public void Dispose()
    {
        LocalEvents.LocalInitialSetup -= _onSetup;
        LocalEvents.RoundOver -= _onRoundOver;
        InitialCountdownTimer.OnCountdownTimerHasExpired -= _onGo;
        if (Vehicles.Relay.IsAlive()) Vehicles.Relay.RoomPropertiesUpdated -= NoteDecisions;
        RoundTimings.Current = RoundTimings.Designer;
        Vehicles.Dispose();
    }

    private void NoteDecisions(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        if (!writer.WasMaster) return;
        if (changed.ContainsKey(GameKeys.Room.INITIAL_SETUP)) Note("INT_STP");
        if (changed.ContainsKey(Mode.GetGameStartedKey())) Note("started");
        if (changed.ContainsKey(Mode.GetCountdownStartKey())) Note("countdown");
        if (changed.ContainsKey(GameKeys.Room.CURRENT_GAME_ENDED)) Note("GME_END");
        if (changed.ContainsKey(GameKeys.Room.FACETOFACE_TIMER_EXPIRED)) Note("FTF_TMR_E");
        if (changed[GameKeys.Room.WINNING_PLAYER_NAME] is string winner) Note($"WIN_PLR_N={winner}");
    }

    private void Note(string what) => Timeline.Add((Now, what));

    // The ColorDash arena's grid, then its controller, as the arena is built.
    private static ColorDashCore AddColorDash(World world)
    {
        ColorDashArena.AddGrid(world);
        return RoundControllers.AddColorDash(world);
    }
}
