/*
 * Drives RegionConnectManager against the simulated relay of RelayRig and checks which region it
 * picks, how it moves the client there and when it retries. A test brings the rig to a starting
 * state, has TrackConnection record connection steps from then on, and pumps frames until the
 * client reaches the awaited state. Where timing matters, TrackConnection also fills a list of
 * times parallel to the recorded lines, which Attempts and Gaps turn into delays between connects.
 * The stored choice is read back from the rig's store under RegionPrefKey.
 */
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class RegionConnectManagerTests
{
    public enum ClientStart
    {
        NeverConnected,
        Disconnected,
        OnMaster,
        InRoom,
    }

    /// <summary>
    /// The steps depend on the start: a client in a room has to leave and disconnect before it
    /// connects, a disconnected one connects straight away. The codes "" and "mars" both end in
    /// "eu", which is also what gets stored.
    /// </summary>
    [Theory]
    [InlineData(ClientStart.InRoom, "us", "us", new[] { "left", "disconnected", "connect us", "master" })]
    [InlineData(ClientStart.OnMaster, "asia", "asia", new[] { "disconnected", "connect asia", "master" })]
    [InlineData(ClientStart.Disconnected, "us", "us", new[] { "connect us", "master" })]
    [InlineData(ClientStart.NeverConnected, "asia", "asia", new[] { "connect asia", "master" })]
    [InlineData(ClientStart.OnMaster, "", "eu", new[] { "disconnected", "connect eu", "master" })]
    [InlineData(ClientStart.OnMaster, "mars", "eu", new[] { "disconnected", "connect eu", "master" })]
    public void Switching_region_stores_the_choice_and_moves_the_client_there_step_by_step(
        ClientStart start, string code, string region, string[] steps)
    {
        using var rig = new RelayRig();
        switch (start)
        {
            case ClientStart.InRoom:
                rig.JoinGame();
                break;
            case ClientStart.OnMaster:
                rig.ConnectGame();
                break;
            case ClientStart.Disconnected:
                rig.ConnectGame();
                rig.Client.Disconnect();
                rig.PumpUntil(() => rig.Client.State == ClientState.Disconnected);
                break;
        }
        // Tracking starts after the set-up, so the disconnect made for the Disconnected start is
        // not among the recorded steps.
        var lines = rig.TrackConnection();
        rig.Add<RegionConnectManager>("Region");

        RegionConnectManager.SwitchRegion(code);
        rig.PumpUntil(() => rig.Client.State == ClientState.JoinedLobby);
        // Settling after the lobby is reached gives a surplus step the chance to show up before
        // the exact comparison.
        rig.Settle();

        Assert.Equal(steps, lines);
        Assert.Equal(region, rig.Client.Region);
        Assert.Equal(region, rig.Store.GetString(RegionConnectManager.RegionPrefKey));
    }

    [Fact]
    public void Switching_without_a_manager_stores_the_choice_and_logs_the_error()
    {
        using var rig = new RelayRig();
        using var log = LogCapture.ExpectErrors();

        RegionConnectManager.SwitchRegion("us");

        Assert.Equal("us", rig.Store.GetString(RegionConnectManager.RegionPrefKey));
        Assert.Equal(["[RCM] No RegionConnectManager instance in scene."], log.Errors);
        Assert.Equal(ClientState.PeerCreated, rig.Client.State);
    }

    /// <summary>
    /// "US" falls back to "eu" although "us" is on offer, so the check is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(null, "eu")]
    [InlineData("us", "us")]
    [InlineData("asia", "asia")]
    [InlineData("", "eu")]
    [InlineData("mars", "eu")]
    [InlineData("US", "eu")]
    public void The_stored_region_is_used_only_when_it_is_one_on_offer(string? stored, string region)
    {
        // The client itself would accept these codes: only the manager's check keeps it on offer.
        using var rig = new RelayRig(new ClientSettings { Endpoint = RelayRig.Endpoint, Regions = ["eu", "us", "asia", "mars", "US"] });
        if (stored is not null) rig.Store.SetString(RegionConnectManager.RegionPrefKey, stored);
        var lines = rig.TrackConnection();

        rig.Add<RegionConnectManager>("Region");
        rig.PumpUntil(() => rig.Client.State == ClientState.JoinedLobby);

        Assert.Equal(region, RegionConnectManager.GetSavedRegion());
        Assert.Equal([$"connect {region}", "master"], lines);
    }

    [Fact]
    public void The_first_frame_joins_the_lobby_of_a_client_already_on_the_master_server()
    {
        using var rig = new RelayRig();
        rig.ConnectGame();

        rig.Add<RegionConnectManager>("Region");
        rig.Settle();

        Assert.Equal(ClientState.JoinedLobby, rig.Client.State);
        Assert.DoesNotContain(rig.ClientLog, l => l.StartsWith("WARN", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lost_connection_is_reconnected_at_once()
    {
        using var rig = new RelayRig();
        rig.Store.SetString(RegionConnectManager.RegionPrefKey, "asia");
        rig.Add<RegionConnectManager>("Region");
        rig.PumpUntil(() => rig.Client.State == ClientState.JoinedLobby);
        var times = new List<double>();
        var lines = rig.TrackConnection(times);

        rig.Client.Disconnect();
        rig.PumpUntil(() => rig.Client.State == ClientState.JoinedLobby);

        Assert.Equal(["disconnected", "connect asia", "master"], lines);
        // Equal clock readings mean that the connect went out without a delay after the
        // disconnect.
        Assert.Equal(times[0], times[1]);
    }

    [Fact]
    public void Connects_refused_at_once_are_spaced_by_a_growing_real_time_delay_that_reaching_the_master_resets()
    {
        // With a step of latency a refusal arrives a frame later, so a client that retried at
        // once would spin frame by frame (and fail here) rather than inside one pump.
        using var rig = new RelayRig(withServer: false, latencySteps: 1);
        // Scaled time stands still, so a delay counted in it would not run out and the retries
        // below would stop.
        rig.World.Time.TimeScale = 0;
        var times = new List<double>();
        var lines = rig.TrackConnection(times);
        rig.Add<RegionConnectManager>("Region");

        rig.PumpFor(16);
        var attempts = Attempts(lines, times);
        // Attempts fall near 0, 0.5, 1.5, 3.5, 7.5 and 15.5 seconds, so 16 seconds hold six
        // attempts and five gaps.
        Assert.Equal([0.5, 1, 2, 4, 8], Gaps(attempts), new Within(2 * RelayRig.StepSeconds));

        rig.StartServer();
        rig.PumpUntil(() => rig.Client.State == ClientState.JoinedLobby, maxRounds: 500);
        var connectedAt = rig.World.Time.UnscaledTime;
        var before = Attempts(lines, times).Count;

        rig.StopServer();
        rig.PumpFor(1);
        var after = Attempts(lines, times).Skip(before).ToList();
        // One second covers the immediate reconnect and the retry 0.5 seconds later; the next, a
        // further second on, falls outside. A delay still grown from before would leave one
        // attempt here.
        Assert.Equal(2, after.Count);
        Assert.InRange(after[0] - connectedAt, 0, 2 * RelayRig.StepSeconds);
        Assert.Equal(0.5, after[1] - after[0], 2 * RelayRig.StepSeconds);
    }

    /// <summary>
    /// Needs both lists in step, one time per line. The prefix "connect" does not match
    /// "disconnected", because that line starts differently.
    /// </summary>
    private static List<double> Attempts(List<string> lines, List<double> times) =>
        lines.Select((line, i) => (line, time: times[i])).Where(x => x.line.StartsWith("connect", StringComparison.Ordinal)).Select(x => x.time).ToList();

    /// <summary>
    /// Pairs each attempt with its successor: 0, 0.5, 1.5 gives 0.5, 1.
    /// </summary>
    private static List<double> Gaps(List<double> attempts) => attempts.Zip(attempts.Skip(1), (a, b) => b - a).ToList();

    private sealed class Within(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so the
        /// hash is constant.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
