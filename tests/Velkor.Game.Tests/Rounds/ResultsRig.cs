using Velkor.Engine.Storage;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Core;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds;

/// <summary>
/// The end of a match on the game client ("game", the master, first in the room) with plain
/// clients as the other players, on the loopback rig's hand-stepped clocks: the relay, the
/// status service, the round flow and the countdown, and the arena's match summary and results
/// screen as the arena builds them. The wallet starts at <see cref="StartCredits"/> credits and
/// <see cref="StartTrophies"/> trophies. It notes, with the world's frame time, when each part of
/// the results screen is first shown in full ("shown", "background", "first page", "slid",
/// "stats", "earned", "counting", "reward", "buttons", "observer", "end game"), the frame of every
/// round over and local finish, the race winners declared, the choices to spectate and the
/// requests to show or hide the HUD.
/// </summary>
internal sealed class ResultsRig : IDisposable
{
    public const int StartCredits = 1000;
    public const int StartTrophies = 2;

    private readonly InitialCountdownTimer _countdown;
    private readonly Action _onRoundOver;
    private readonly Action _onFinished;
    private readonly Action _onSpectate;
    private readonly Action<bool> _onToggleHud;
    private readonly Action<string> _onWinnerDeclared;

    public ResultsRig(GameMode mode, int others, params string[] names)
    {
        Rig.Store.SetInt(CurrencyService.SaveKey, StartCredits);
        Rig.Store.SetInt(CurrencyService.TrophyService.SaveKey, StartTrophies);
        CurrencyService.ResetForTests();
        RelayRig.UseMode(mode);
        Rig.Add<PhotonEventRelay>("Relay");
        Rig.Add<PlayerStatusManager>("Status");
        Rig.Add<GameFlowManager>("Flow");
        _countdown = CountdownCanvas.Add(Rig.World.CreateObject("Controller"), ModeColors.MayhemRed);
        Rig.Client.NickName = "game";
        Rig.JoinGame();
        for (var i = 0; i < others; i++) Rig.JoinOther(i < names.Length ? names[i] : $"p{i + 1}");
        foreach (var client in Clients) Rig.SetOwn(client, (GameKeys.Player.HAS_LOADED, true), (GameKeys.Player.PLAYER_VEHICLE_NAME, "Vehicle_Dune"));
        Screen = ResultsCanvas.Add(Rig.World, mode.ToString(), ModeColors.MayhemRed, ObserverPage.Add(Rig.World, ModeColors.MayhemRed));
        _onRoundOver = () => RoundsOver.Add((Rig.World.Time.FrameCount, Now));
        _onFinished = () => Finishes.Add((Rig.World.Time.FrameCount, Now));
        _onSpectate = () => SpectateChoices++;
        _onToggleHud = HudToggles.Add;
        _onWinnerDeclared = _ => WinnerDeclaredAt.Add(Now);
        LocalEvents.RaceWinnerDeclared += _onWinnerDeclared;
        LocalEvents.RoundOver += _onRoundOver;
        LocalEvents.ToggleGameUI += _onToggleHud;
        LocalEvents.LocalPlayerFinished += _onFinished;
        LocalEvents.ManualOberverModeEnter += _onSpectate;
        Rig.Settle();
    }

    public RelayRig Rig { get; } = new();

    public ResultsCanvas.Widgets Screen { get; }

    public EndGameResultsSequence Results => Screen.Results;

    public MatchSummaryManager Summary => Rig.World.FindFirst<MatchSummaryManager>()!;

    /// <summary>The game client first, then the others in the order they joined.</summary>
    public IReadOnlyList<NetClient> Clients => [Rig.Client, .. Rig.Others];

    /// <summary>The frame and frame time of every round over.</summary>
    public List<(int Frame, double At)> RoundsOver { get; } = [];

    /// <summary>The frame and frame time of every local finish.</summary>
    public List<(int Frame, double At)> Finishes { get; } = [];

    public int SpectateChoices { get; private set; }

    /// <summary>The frame times at which a race winner other than the local player was declared.</summary>
    public List<double> WinnerDeclaredAt { get; } = [];

    /// <summary>Every request to show (true) or hide (false) the game HUD.</summary>
    public List<bool> HudToggles { get; } = [];

    public double Now => Rig.World.Time.FrameTime;

    /// <summary>What of the results screen showed in full, first time each, with the frame time.</summary>
    public List<(double At, string What)> Shown { get; } = [];

    public (int Credits, int Trophies) Wallet => (CurrencyService.Instance.Balance, CurrencyService.TrophyService.Instance.Balance);

    public (int Credits, int Trophies) Stored => (Rig.Store.GetInt(CurrencyService.SaveKey), Rig.Store.GetInt(CurrencyService.TrophyService.SaveKey));

    /// <summary>The master starts the countdown and it reaches "GO!".</summary>
    public void Go()
    {
        _countdown.SetStartTime();
        Run(3.5);
    }

    /// <summary>
    /// A player's vehicle is wrecked: its client marks it eliminated at its shared time, and the
    /// local wreck is heard on the bus once the mark is back. Returns the frame time of that moment.
    /// </summary>
    public double Eliminate(int index, double thenRun = 0.5)
    {
        var client = Clients[index];
        Rig.SetOwn(client, (GameKeys.Player.ELIMINATED, true), (GameKeys.Player.DEATH_TIME, client.ServerTime));
        var at = Now;
        if (index == 0) LocalEvents.RaisePlayerDied();
        Run(thenRun);
        return at;
    }

    /// <summary>A racer crosses the line: its own client writes the pass key.</summary>
    public void Finish(int index)
    {
        Rig.SetOwn(Clients[index], (GameKeys.Player.FACETOFACE_MODE_PASSED, true));
        Run(0.5);
    }

    /// <summary>The master's race clock runs out.</summary>
    public void RaceTimeUp()
    {
        Rig.Client.SetRoomProperties(new PropertyTable { [GameKeys.Room.FACETOFACE_TIMER_EXPIRED] = true });
        Rig.Settle();
    }

    public void Run(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / LoopbackRig.StepSeconds); i++)
        {
            Rig.Pump();
            Watch();
        }
    }

    /// <summary>The frame time at which <paramref name="what"/> first showed, or NaN.</summary>
    public double TimeOf(string what) => Shown.FirstOrDefault(e => e.What == what) is { What: not null } e ? e.At : double.NaN;

    /// <summary>The buttons the shown set offers, by object name.</summary>
    public string[] Offered() =>
        [.. new[] { Results.exitOnly, Results.exitAndSpectate }
            .Where(set => set.Owner.ActiveSelf)
            .SelectMany(set => set.Owner.GetComponentsInChildren<Button>())
            .Select(b => b.Owner.Name)];

    public static float Alpha(RectTransform rect) => rect.Owner.GetComponent<CanvasGroup>()!.Alpha;

    public void Dispose()
    {
        LocalEvents.RoundOver -= _onRoundOver;
        LocalEvents.LocalPlayerFinished -= _onFinished;
        LocalEvents.ManualOberverModeEnter -= _onSpectate;
        LocalEvents.ToggleGameUI -= _onToggleHud;
        LocalEvents.RaceWinnerDeclared -= _onWinnerDeclared;
        Rig.Dispose();
        CurrencyService.ResetForTests();
        RoundStatics.AssertNoHandlers();
    }

    private void Watch()
    {
        var r = Results;
        Note("shown", r.endGameCanvas.Owner.ActiveSelf);
        Note("background", Alpha(r.background) == 1);
        Note("first page", Alpha(r.firstResultPage) == 1);
        Note("slid", Math.Abs(r.firstResultPage.AnchoredPosition.Y - EndGameResultsSequence.ResultPageSlideOffsetY) < 0.01f);
        Note("stats", Alpha(r.gameStats) == 1);
        Note("earned", Alpha(r.totalEarned) == 1);
        Note("counting", r.totalReward.Text != "0");
        Note("reward", Summary.EarnedThisMatch > 0 && r.totalReward.Text == Summary.EarnedThisMatch.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Note("buttons", Alpha(r.buttons) == 1);
        Note("observer", Alpha(r.observerPage) == 1);
        Note("end game", Alpha(r.endGamePage) == 1);
    }

    private void Note(string what, bool now)
    {
        if (now && double.IsNaN(TimeOf(what))) Shown.Add((Now, what));
    }
}
