/*
 * Drives the watchdog that ConnectionOverlay.Add puts into a world and reads the result from the
 * overlay's canvas and error text and from the audio system's pause. Most tests run a client over
 * RelayRig, some with a connection that HeldIn stalls in one phase, and others call the watchdog's
 * callbacks directly. The last two use SceneRig, because they check which scene is loaded. The
 * overlay goes in before the connection event under test, so that the watchdog is there to see it.
 */
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.UI;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

/// <summary>The connection watchdog: deadlines per phase, the overlay and its texts, the sound's pause, and the way back to the menu.</summary>
public sealed class NetworkCheckerTests
{
    /// <summary>
    /// An endpoint name only: a test has to create the server under it before connecting, and
    /// nothing there answers.
    /// </summary>
    private const string MuteServer = "mute";

    private static ConnectionOverlay.Widgets Overlay(RelayRig rig) => ConnectionOverlay.Add(rig.World);

    private static bool Paused(RelayRig rig) => rig.World.GetSystem<AudioSystem>().Paused;

    /// <summary>A rig whose client is held in <paramref name="phase"/>: a server so slow the link never opens, or one that never answers the hello.</summary>
    private static RelayRig HeldIn(ClientState phase) => phase == ClientState.ConnectingToNameServer
        ? new RelayRig(latencySteps: 10_000)
        : new RelayRig(new ClientSettings { Endpoint = MuteServer });

    [Theory]
    [InlineData(ClientState.ConnectingToNameServer)]
    [InlineData(ClientState.Authenticating)]
    public void A_phase_that_overruns_its_deadline_in_real_time_is_cut_off_and_keeps_its_own_message(ClientState phase)
    {
        using var rig = HeldIn(phase);
        // Needed by the Authenticating row, whose client is pointed at this endpoint; the other
        // row stalls on latency instead.
        rig.Loopback.CreateServer(MuteServer);
        var overlay = Overlay(rig);
        rig.Pump();
        // With game time stopped, a deadline counted in scaled time would never run out.
        rig.World.Time.TimeScale = 0;
        rig.Client.Connect("eu");
        rig.PumpUntil(() => rig.Client.State == phase);
        var start = rig.World.Time.RealTimeSinceStartup;

        // Just short of the 15 second deadline, so neither the cut-off nor a message may have come
        // yet.
        rig.PumpFor(14.8);
        Assert.Equal(phase, rig.Client.State);
        Assert.Equal("", overlay.Error.Text);

        rig.PumpUntil(() => rig.Client.State == ClientState.Disconnected, maxRounds: 40);
        Assert.InRange(rig.World.Time.RealTimeSinceStartup - start, 15, 15.1);
        rig.Settle();
        // Read after settling, so the disconnect that the cut-off causes has been reported too. An
        // ordinary disconnect shows its cause here; this text must still name the phase.
        Assert.Equal($"Connection Error: Connection timed out while {phase}.", overlay.Error.Text);
        Assert.True(overlay.Canvas.Enabled);
        Assert.True(Paused(rig));
    }

    [Fact]
    public void Each_watched_phase_has_its_deadline_and_a_short_one_is_raised_to_a_second()
    {
        using var rig = HeldIn(ClientState.Authenticating);
        rig.Loopback.CreateServer(MuteServer);
        var checker = Overlay(rig).Checker;

        Assert.Equal(15f, checker.TimeoutOf(ClientState.ConnectingToNameServer));
        Assert.Equal(15f, checker.TimeoutOf(ClientState.Authenticating));
        Assert.Equal(15f, checker.TimeoutOf(ClientState.ConnectingToMasterServer));
        Assert.Equal(10f, checker.TimeoutOf(ClientState.ConnectingToGameServer));
        // States outside these four have no deadline, which null stands for.
        Assert.All(Enum.GetValues<ClientState>().Except([ClientState.ConnectingToNameServer, ClientState.Authenticating,
            ClientState.ConnectingToMasterServer, ClientState.ConnectingToGameServer]), s => Assert.Null(checker.TimeoutOf(s)));

        // Raised to one second: 0.9 seconds in, the phase still holds, and at 1.1 it has been cut
        // off. It is set before connecting, so it is in place when the phase begins.
        checker.authenticatingTimeout = 0.2f;
        rig.Client.Connect("eu");
        rig.PumpUntil(() => rig.Client.State == ClientState.Authenticating);
        rig.PumpFor(0.9);
        Assert.Equal(ClientState.Authenticating, rig.Client.State);
        rig.PumpFor(0.2);
        Assert.NotEqual(ClientState.Authenticating, rig.Client.State);
    }

    [Fact]
    public void Joining_a_room_passes_its_watched_phase_without_a_word_and_reaching_the_master_hides_the_overlay()
    {
        using var rig = new RelayRig();
        var overlay = Overlay(rig);
        rig.Pump();

        rig.JoinGame();
        // Longer than the longest deadline of 15 seconds, so a deadline left running from a phase
        // already passed would show up here.
        rig.PumpFor(20);

        Assert.True(rig.Client.InRoom);
        Assert.Equal("", overlay.Error.Text);
        Assert.False(overlay.Canvas.Enabled);
        Assert.False(Paused(rig));
    }

    [Theory]
    [InlineData(DisconnectCause.ClientTimeout)]
    [InlineData(DisconnectCause.ServerTimeout)]
    [InlineData(DisconnectCause.ServerShutdown)]
    [InlineData(DisconnectCause.ExceptionOnConnect)]
    [InlineData(DisconnectCause.MaxCcuReached)]
    public void A_disconnect_shows_its_cause_on_the_overlay_and_pauses_the_sound(DisconnectCause cause)
    {
        using var rig = new RelayRig();
        var overlay = Overlay(rig);
        rig.Pump();

        // Calling the callback directly tests the display of each cause without having to bring
        // about the failure itself.
        overlay.Checker.OnDisconnected(cause);

        Assert.Equal("Connection Error: " + cause, overlay.Error.Text);
        Assert.True(overlay.Canvas.Enabled);
        Assert.True(Paused(rig));
    }

    [Fact]
    public void A_lost_connection_is_reported_with_its_cause_as_a_warning_and_the_next_connection_clears_it()
    {
        using var rig = new RelayRig();
        var overlay = Overlay(rig);
        rig.JoinGame();

        rig.StopServer();
        rig.PumpUntil(() => rig.Client.State == ClientState.Disconnected, maxRounds: 1000);
        rig.Settle();
        // Taken from the client, so the test does not depend on which cause a stopped server leads
        // to.
        var cause = rig.Client.LastDisconnectCause;
        Assert.Equal("Connection Error: " + cause, overlay.Error.Text);
        Assert.True(overlay.Canvas.Enabled && Paused(rig));
        Assert.Contains($"WARN Disconnected: {cause}.", rig.ClientLog);

        rig.StartServer();
        // Reaching the master server is enough to clear the error; no room is joined here.
        rig.ConnectGame();
        Assert.Equal("", overlay.Error.Text);
        Assert.False(overlay.Canvas.Enabled || Paused(rig));
    }

    [Fact]
    public void A_deliberate_region_switch_shows_no_error_and_never_pauses_the_sound()
    {
        using var rig = new RelayRig();
        var overlay = Overlay(rig);
        rig.Add<RegionConnectManager>("Region");
        rig.PumpUntil(() => rig.Client.State == ClientState.JoinedLobby);
        var seen = new List<(bool Shown, bool Paused, string Error)>();

        RegionConnectManager.SwitchRegion("asia");
        // Samples after every pump, because an overlay or a pause that came and went during the
        // switch would be missed by a check at the end.
        for (var i = 0; i < 100; i++)
        {
            rig.Pump();
            seen.Add((overlay.Canvas.Enabled, Paused(rig), overlay.Error.Text));
        }

        // Shows that the switch really took place; without it a request that did nothing would
        // also give a hundred quiet samples.
        Assert.Equal("asia", rig.Client.Region);
        Assert.Equal(ClientState.JoinedLobby, rig.Client.State);
        Assert.All(seen, s => Assert.Equal((false, false, ""), s));
    }

    [Fact]
    public void Only_one_watchdog_lives_across_loads_and_a_later_copy_removes_itself()
    {
        using var rig = new RelayRig();
        var first = Overlay(rig);
        var second = Overlay(rig);
        rig.Pump();

        Assert.True(first.Checker.IsAlive());
        Assert.False(second.Checker.IsAlive());
        Assert.False(second.Canvas.IsAlive());
        // The first watchdog has to keep working after the copy is gone, with its own canvas still
        // attached.
        first.Checker.OnDisconnected(DisconnectCause.ClientTimeout);
        Assert.True(first.Canvas.Enabled);
    }

    [Fact]
    public void Reconnect_in_a_room_leaves_the_room_and_then_loads_the_main_menu()
    {
        // Filled in by the callback when the rig builds the menu, so it may be read only after
        // StartInRoom.
        ConnectionOverlay.Widgets? overlay = null;
        using var rig = new SceneRig(network: true, menuExtras: world => overlay = ConnectionOverlay.Add(world));
        rig.StartInRoom();
        Assert.Equal("Version " + Velkor.Engine.Application.AppInfo.Current.Version, overlay!.Version.Text);

        Assert.True(overlay.Reconnect.Press());
        // The press must not load the menu at once: leaving the room comes first, and the load
        // follows in a later round.
        Assert.Empty(rig.Loads);
        rig.RunWhile(() => rig.Loads.Count == 0);

        Assert.False(rig.Client!.InRoom);
        Assert.Equal(GameScenes.MainMenu, rig.Loads[0].Scene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Above_an_arenas_results_the_next_connection_after_a_loss_brings_the_player_back_to_the_main_menu(bool lost)
    {
        ConnectionOverlay.Widgets? overlay = null;
        using var rig = new SceneRig(network: true, menuExtras: world => overlay = ConnectionOverlay.Add(world));
        rig.StartInRoom();
        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        rig.RunWhile(() => rig.World.ActiveSceneName != GameScenes.Mayhem);
        // Starts the record of loads afresh, as the last assertion expects it to hold the main
        // menu alone or nothing.
        rig.ResetCounts();
        // Inactive canvases are included so that one still hidden, to be shown later, is compared
        // as well. The overlay must sort above them all to stay visible over the results.
        var canvases = rig.World.FindAll<Canvas>(includeInactive: true).Where(c => c.RenderMode == CanvasRenderMode.ScreenSpace && c != overlay!.Canvas).ToList();
        // Assert.All passes on an empty list, so this makes sure there is something to compare.
        Assert.Contains(canvases, c => c.Owner.Name == "EndGameCanvas");
        Assert.All(canvases, c => Assert.True(c.SortOrder < overlay!.Canvas.SortOrder, c.Owner.Name));

        if (lost) overlay!.Checker.OnDisconnected(DisconnectCause.ClientTimeout);
        // Leaving the room after the round reaches the master too: that alone keeps the results on screen.
        overlay!.Checker.OnConnectedToMaster();
        rig.RunFor(1);

        Assert.Equal(lost ? [GameScenes.MainMenu] : [], rig.Loads.Select(l => l.Scene));
    }
}
