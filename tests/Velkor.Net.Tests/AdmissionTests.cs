/*
 * Checks how the server admits, refuses and drops connections, on a loopback network with a clock
 * that the tests advance by hand. OpenSilent makes connections that stay pending, rig.Connected
 * makes players, and the tests compare the two counts. Each silent transport is read in order:
 * OpenSilent takes its Connected event, so the next event, if there is one, tells what the server
 * did to it.
 */
namespace Velkor.Net.Tests;

/// <summary>Who gets a player slot: connections count against the limit only once they say hello.</summary>
public class AdmissionTests
{
    [Fact]
    public void A_burst_of_connections_that_never_say_hello_leaves_the_player_slots_to_real_clients()
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { MaxPlayers = 2 });
        var silent = OpenSilent(rig, 300);
        Assert.Equal(300, rig.Server.PendingCount);

        var first = rig.Connected("first");
        var second = rig.Connected("second");

        Assert.True(first.IsConnectedAndReady && second.IsConnectedAndReady);
        // Still within the hello deadline: the silent ones hold their connections while the players got in.
        Assert.Equal(300, rig.Server.PendingCount);
        Assert.Equal(2, rig.Server.PlayerCount);
        // No event means that none of the silent connections was closed to let the players in.
        Assert.All(silent, s => Assert.False(s.TryReceive(out _)));
    }

    [Fact]
    public void A_hello_past_the_player_limit_is_refused_and_a_player_who_leaves_frees_a_slot()
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { MaxPlayers = 1 });
        var first = rig.Connected();
        var second = rig.NewClient();
        second.Connect("eu");
        rig.Settle();
        Assert.Equal(DisconnectCause.MaxCcuReached, second.LastDisconnectCause);

        first.Disconnect();
        // Lets the server handle the leave before the third client asks for the only slot.
        rig.Settle();
        var third = rig.Connected();

        Assert.True(third.IsConnectedAndReady);
        Assert.Equal(1, rig.Server.PlayerCount);
    }

    [Fact]
    public void A_connection_that_says_no_hello_is_closed_at_the_deadline_and_players_stay()
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { HelloTimeoutSeconds = 2 });
        var player = rig.Connected();
        var silent = OpenSilent(rig, 20);

        // Just short of the 2 second deadline, so nothing may be closed yet.
        rig.Clock.Advance(1.9);
        rig.Pump();
        Assert.Equal(20, rig.Server.PendingCount);
        Assert.All(silent, s => Assert.False(s.TryReceive(out _)));

        // 1.9 + 0.2 = 2.1 seconds, just past the deadline.
        rig.Clock.Advance(0.2);
        rig.Settle();

        Assert.Equal(0, rig.Server.PendingCount);
        // ClosedWith takes the event off the transport, so it can give the reason only once for
        // each.
        Assert.All(silent, s => Assert.Equal((byte)CloseReason.Timeout, ClosedWith(s)));
        Assert.Contains(rig.ServerLog, l => l.Contains("no hello in time", StringComparison.Ordinal));
        Assert.True(player.IsConnectedAndReady);
        Assert.Equal(1, rig.Server.PlayerCount);
    }

    [Fact]
    public void Connects_past_the_pending_bound_are_refused_until_the_deadline_makes_room()
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { MaxPendingConnections = 3, HelloTimeoutSeconds = 2 });
        var silent = OpenSilent(rig, 5);

        Assert.Equal(3, rig.Server.PendingCount);
        // Five connects against a bound of 3: the first three stay open and give null, the last
        // two are closed at once.
        Assert.Equal([null, null, null, (byte)CloseReason.ServerFull, (byte)CloseReason.ServerFull], silent.Select(ClosedWith));
        // A client that would say hello is refused as well, because the bound applies to the
        // connection, before any hello is heard.
        var refused = rig.NewClient();
        refused.Connect("eu");
        rig.Settle();
        Assert.Equal(DisconnectCause.MaxCcuReached, refused.LastDisconnectCause);

        // The three pending connections run past their deadline here, which makes room for a new
        // one.
        rig.Clock.Advance(2.1);
        rig.Settle();
        var admitted = rig.Connected();

        Assert.True(admitted.IsConnectedAndReady);
    }

    /// <summary>Opens transport connections that never say hello, and waits until the server has seen them all.</summary>
    private static List<LoopbackClientTransport> OpenSilent(LoopbackRig rig, int count)
    {
        var transports = Enumerable.Range(0, count).Select(_ => rig.Network.CreateClient()).ToList();
        foreach (var transport in transports) transport.Connect(LoopbackRig.Endpoint);
        rig.Settle();
        // Takes the Connected event off each transport; left there, it would be the first thing
        // ClosedWith reads, and a close would go unseen.
        foreach (var transport in transports)
            Assert.True(transport.TryReceive(out var up) && up.Kind == TransportEventKind.Connected);
        return transports;
    }

    /// <summary>The reason the server gave for closing, or null while the connection is open.</summary>
    private static byte? ClosedWith(LoopbackClientTransport transport) =>
        transport.TryReceive(out var down) && down.Kind == TransportEventKind.Disconnected ? down.RemoteReason : null;
}
