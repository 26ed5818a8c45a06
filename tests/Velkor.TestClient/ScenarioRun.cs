using System.Diagnostics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;
using Velkor.Engine.Time;

namespace Velkor.TestClient;

/// <summary>
/// One headless run of the real game under its own profile: the main menu, real networking over
/// UDP and a wall-clock world paced at 60 frames a second, with no window. The run ends once
/// the last arena of its matches has loaded and the stay has passed, or, when asked to play the
/// round out, once the client has left the room after the round, or, for a client that presses
/// the results screen's buttons, a second after it is back in the menu (success); or at the
/// timeout when it got no further by then (failure). Either way it ends with the report of its
/// frame times.
/// </summary>
public sealed class ScenarioRun(ClientOptions options, MilestoneWriter report)
{
    public const int ExitDone = 0;
    public const int ExitTimedOut = 1;

    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60);

    /// <summary>How long a client back in the menu plays on, so its last messages reach the service.</summary>
    private static readonly TimeSpan MenuSettle = TimeSpan.FromSeconds(1);

    public int Execute()
    {
        using var folder = ProfileFolder.Open(options.DataFolder);
        var paths = new ProfilePaths(options.Profile, folder.Path);
        using var store = new JsonFileKeyValueStore(paths.StoreFile);
        options.Vehicle?.StoreIn(store);
        if (options.Credits is { } credits) store.SetInt(CurrencyService.SaveKey, credits);
        using var host = GameHost.Start(new World(new WallClockTimeSource()), new GameHostOptions
        {
            Store = store,
            Endpoint = options.Server,
            ConfigAddress = options.ConfigAddress,
            CacheFolder = paths.CacheFolder,
            RoundTimings = options.RoundTimings,
        });
        var probe = host.World.CreateObject("TestClient");
        probe.AddComponent<WatchedPlayerReport>().Follow(report, options.ObserverSteps);
        var observer = probe.AddComponent<MilestoneObserver>();
        observer.ReportTo(report);
        var garage = probe.AddComponent<GarageDriver>();
        garage.Follow(options, report);
        var frontEnd = probe.AddComponent<FrontEndDriver>();
        frontEnd.Follow(options, report);
        probe.AddComponent<ScenarioDriver>().Follow(options, observer, report, garage, frontEnd);
        probe.AddComponent<ConnectionWatcher>().Follow(options, observer, report);
        probe.AddComponent<VehicleWatcher>().ReportTo(report);
        probe.AddComponent<VehicleObserver>().ReportTo(report);
        probe.AddComponent<WreckObserver>().ReportTo(report);
        var round = probe.AddComponent<RoundObserver>();
        round.ReportTo(report);
        if (options.CheckCameras) probe.AddComponent<CameraCheck>().ReportTo(report);
        if (options.DumpVehiclesEvery is { } period) probe.AddComponent<VehicleDump>().ReportTo(report, period);
        if (options.Autopilot is { } goal) probe.AddComponent<Autopilot>().Goal = goal;
        if (options.DamageSelf is { } damage) probe.AddComponent<SelfDamage>().HitPoints = damage;
        probe.AddComponent<HealPointWatcher>().ReportTo(report);
        probe.AddComponent<PushWatcher>().ReportTo(report);
        probe.AddComponent<TagWatcher>().ReportTo(report);
        var results = probe.AddComponent<ResultsObserver>();
        results.Follow(report, options.Results);
        probe.AddComponent<ColorDashReport>().ReportTo(report);
        if (options.ColorDashAutopilot) probe.AddComponent<TileAutopilot>().StayPutAtRound = options.StayPutAtRound;
        probe.AddComponent<RaceReport>().ReportTo(report);
        if (options.RaceAutopilot) probe.AddComponent<RaceAutopilot>();
        var frames = new FrameTimes();
        try
        {
            return RunFrames(host, observer, round, results, frames);
        }
        finally
        {
            report.Write(frames.Report());
        }
    }

    private int RunFrames(GameHost host, MilestoneObserver observer, RoundObserver round, ResultsObserver results, FrameTimes frames)
    {
        var clock = Stopwatch.StartNew();
        var nextFrame = TimeSpan.Zero;
        TimeSpan? arenaAt = null;
        TimeSpan? menuAt = null;
        while (!host.IsQuitting)
        {
            var (wallStart, cpuStart) = (clock.Elapsed, ThreadCpuClock.Now());
            host.World.RunFrame();
            if (observer.LoadedArena is not null) frames.Add(clock.Elapsed - wallStart, ThreadCpuClock.Now() - cpuStart);
            if (options.UntilRoundOver)
            {
                if (round.LeftAfterRound) return ExitDone;
                if (clock.Elapsed >= options.Timeout) break;
            }
            else if (observer.ArenasLoaded >= options.Matches)
            {
                arenaAt ??= clock.Elapsed;
                if (clock.Elapsed - arenaAt >= options.Stay) return ExitDone;
                if (options.Results is not null && results.ReturnedToMenu)
                {
                    menuAt ??= clock.Elapsed;
                    if (clock.Elapsed - menuAt >= MenuSettle) return ExitDone;
                }
            }
            else if (clock.Elapsed >= options.Timeout)
            {
                break;
            }
            nextFrame += FrameTime;
            var wait = nextFrame - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            else nextFrame = clock.Elapsed;
        }
        var missing = options.UntilRoundOver ? "no leave after the round" : "no arena";
        report.Write(new Milestone(Milestone.TimedOut) { Message = FormattableString.Invariant($"{missing} after {options.Timeout.TotalSeconds:0.#} s") });
        Log.Info($"Test client '{options.Profile}' gave up after {clock.Elapsed.TotalSeconds:0.0} s.");
        return ExitTimedOut;
    }
}
