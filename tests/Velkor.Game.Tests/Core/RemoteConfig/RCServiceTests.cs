/*
 * Checks RCService, which turns remote values into three matchmaking limits and announces them
 * through OnConfigApplied, along with FirebaseInitializer's dependency check and
 * RemoteConfigSetup. StartService creates the service in a rig's world and collects its
 * announcements; tests then run the rig until an announcement or log entry appears.
 * RCService.Instance, RemoteConfigService.DefaultClient and the log's sinks are static state that
 * outlives a test unless it is cleared.
 */
using Velkor.Engine.Logging;
using Velkor.RemoteConfig;

namespace Velkor.Game.Tests.Core;

public sealed class RCServiceTests
{
    private static Dictionary<string, object> Limits(long minPlayers, long capacity, long rooms) => new()
    {
        [RCService.kMinPlayers] = minPlayers,
        [RCService.kMaxPlayers] = capacity,
        [RCService.kMaxRooms] = rooms,
    };

    /// <summary>
    /// The handler is attached in the start callback, right after the service is created, so the
    /// first announcement is not missed. The list fills later, as the caller runs the rig.
    /// </summary>
    private static (RCService Service, List<(int, byte, int)> Applied) StartService(RemoteConfigRig rig)
    {
        var applied = new List<(int, byte, int)>();
        RCService? service = null;
        rig.Start(world =>
        {
            service = world.CreateObject("RemoteConfig").AddComponent<RCService>();
            service.OnConfigApplied += (min, max, rooms) => applied.Add((min, max, rooms));
        });
        return (service!, applied);
    }

    /// <summary>
    /// The rows show the ranges: 1 to 20 for the minimum, 2 to 20 for the capacity, 1 to 1000 for
    /// rooms. The last row exceeds an int and keeps its low 32 bits before clamping: 4294967298 is
    /// 2^32 + 2 and gives 2, where clamping first would give 20.
    /// </summary>
    [Theory]
    [InlineData(25, 1, 5000, 20, 2, 1000)]
    [InlineData(0, 50, 0, 1, 20, 1)]
    [InlineData(-3, -3, -3, 1, 2, 1)]
    [InlineData(6, 12, 40, 6, 12, 40)]
    [InlineData(4294967298, 4294967306, 4294967297, 2, 10, 1)]
    public void Remote_limits_are_clamped_and_announced(long min, long max, long rooms, int expectedMin, int expectedMax, int expectedRooms)
    {
        using var rig = new RemoteConfigRig(Limits(min, max, rooms));
        var (service, applied) = StartService(rig);

        rig.RunUntil(() => applied.Count > 0);

        Assert.Equal(((int, byte, int))(expectedMin, (byte)expectedMax, expectedRooms), applied[0]);
        Assert.Equal((expectedMin, (byte)expectedMax, expectedRooms), (service.MinPlayersToStart, service.MaxPlayersInRoom, service.MaxRooms));
    }

    [Fact]
    public void Reading_the_values_already_held_announces_nothing()
    {
        using var rig = new RemoteConfigRig(Limits(5, 8, 3));
        var (service, applied) = StartService(rig);
        rig.RunUntil(() => applied.Count > 0);

        // The limits are already 5, 8 and 3, so this call finds no difference and the list keeps
        // its single entry.
        service.ApplyIfChanged();

        Assert.Equal([(5, (byte)8, 3)], applied);
    }

    [Fact]
    public void Missing_remote_values_read_as_the_in_app_defaults()
    {
        // The document exists but holds none of the three keys. The 10, 20 and 10 expected below
        // differ from the service's start values of 2, 20 and 1, so they show that the defaults
        // were applied.
        using var rig = new RemoteConfigRig(new Dictionary<string, object> { ["unrelated"] = true });
        var (_, applied) = StartService(rig);

        rig.RunUntil(() => applied.Count > 0);

        Assert.Equal((10, (byte)20, 10), applied[0]);
    }

    [Fact]
    public void The_change_is_announced_on_the_main_thread()
    {
        using var rig = new RemoteConfigRig(Limits(3, 9, 2));
        var threads = new List<int>();
        rig.Start(world => world.CreateObject("RemoteConfig").AddComponent<RCService>()
            .OnConfigApplied += (_, _, _) => threads.Add(Environment.CurrentManagedThreadId));

        rig.RunUntil(() => threads.Count > 0);

        // The test's own thread runs the rig and so counts as the main thread.
        Assert.Equal(Environment.CurrentManagedThreadId, threads[0]);
    }

    [Fact]
    public void Without_a_client_the_start_values_stay_and_the_failure_is_logged()
    {
        using var cap = LogCapture.ExpectErrors();
        using var rig = new RemoteConfigRig(Limits(5, 8, 3), installClient: false);
        var (service, applied) = StartService(rig);

        rig.RunUntil(() => cap.Errors.Any());

        Assert.Equal(["[RC] deps: NotInstalled"], cap.Errors);
        Assert.Empty(applied);
        // These are the service's start values; without a client not even the in-app defaults of
        // 10, 20 and 10 take their place.
        Assert.Equal((2, (byte)20, 1), (service.MinPlayersToStart, service.MaxPlayersInRoom, service.MaxRooms));
    }

    [Fact]
    public void A_failed_first_fetch_is_logged_as_a_warning_and_the_in_app_defaults_apply()
    {
        using var cap = LogCapture.Start();
        using var rig = new RemoteConfigRig(document: null);
        var (_, applied) = StartService(rig);

        rig.RunUntil(() => applied.Count > 0);

        Assert.Equal((10, (byte)20, 10), applied[0]);
        Assert.DoesNotContain(cap.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        var failure = Assert.Single(cap.Entries, e => e.Level is LogLevel.Warning);
        Assert.Equal("[RC] No fresh matchmaking limits: No configuration document is published.", failure.Message);
    }

    [Fact]
    public void A_second_service_removes_itself_and_the_first_is_forgotten_with_its_scene()
    {
        using var rig = new RemoteConfigRig(Limits(5, 8, 3));
        rig.Start(world =>
        {
            world.CreateObject("First").AddComponent<RCService>();
            world.CreateObject("Second").AddComponent<RCService>();
        });
        rig.World.Step(0.02);

        Assert.Equal("First", RCService.Instance?.Owner.Name);
        Assert.Null(rig.World.FindObject("Second"));

        // Disposed early to see Instance cleared; the using disposes the rig a second time, so
        // Dispose has to bear two calls.
        rig.Dispose();
        Assert.Null(RCService.Instance);
    }

    [Fact]
    public void The_dependency_check_reports_its_outcome_on_the_main_thread()
    {
        var sink = new ThreadRecordingSink();
        Log.AddSink(sink);
        // The sink is registered with the shared log, so finally takes it out even when an
        // assertion fails.
        try
        {
            using var rig = new RemoteConfigRig(Limits(5, 8, 3));
            rig.Start(world => world.CreateObject("Init").AddComponent<FirebaseInitializer>());

            rig.RunUntil(() => Reports(sink).Any());

            Assert.Equal([("[RC] Remote configuration dependencies are available.", Environment.CurrentManagedThreadId)], Reports(sink));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_as_an_exception_naming_the_status()
    {
        using var cap = LogCapture.ExpectErrors();
        using var rig = new RemoteConfigRig(Limits(5, 8, 3), installClient: false);
        rig.Start(world => world.CreateObject("Init").AddComponent<FirebaseInitializer>());

        rig.RunUntil(() => cap.Entries.Count > 0);

        // Requiring a single entry of any level rules out a second report alongside the exception.
        var entry = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Equal("Not all remote configuration dependencies could be resolved: NotInstalled", entry.Message);
    }

    [Fact]
    public async Task The_host_setup_installs_a_client_that_can_fetch_and_removes_it_again()
    {
        try
        {
            var client = RemoteConfigSetup.Install(RemoteConfigSetup.DefaultAddress, cacheFolder: null);

            Assert.Same(client, RemoteConfigService.DefaultClient);
            Assert.Equal(DependencyStatus.Available, await RemoteConfigService.CheckDependenciesAsync());
        }
        finally
        {
            // The client sits in a static, so it is removed even after a failed assertion, or
            // later tests could find it.
            RemoteConfigSetup.Uninstall();
        }
        Assert.Null(RemoteConfigService.DefaultClient);
    }

    private static List<(string Message, int Thread)> Reports(ThreadRecordingSink sink) =>
        sink.Lines.Where(l => l.Message.StartsWith("[RC]", StringComparison.Ordinal)).ToList();

    private sealed class ThreadRecordingSink : ILogSink
    {
        private readonly Lock _gate = new();
        private readonly List<(string Message, int Thread)> _lines = [];

        public IReadOnlyList<(string Message, int Thread)> Lines
        {
            // Hands out a copy made under the lock, so a caller can enumerate it while another
            // thread writes.
            get { lock (_gate) return [.. _lines]; }
        }

        public void Write(in LogEntry entry)
        {
            // The thread is read inside Write, so it is the one on which the log calls the sink.
            lock (_gate) _lines.Add((entry.Message, Environment.CurrentManagedThreadId));
        }
    }
}
