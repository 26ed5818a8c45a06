/*
 * Runs server and clients over real sockets on loopback. UdpSuite holds the shared tests, which
 * xUnit runs once for each derived class, so they cover both one server socket and three. A new
 * instance per test case gives each its own server. InRoom creates a client, tracks it and brings
 * it into one common room; Until then pumps the server and the tracked clients on the test thread
 * until a condition holds or 20 seconds pass.
 */
using System.Diagnostics;

namespace Velkor.Net.Tests;

/// <summary>The service over real UDP sockets on 127.0.0.1 with one server socket.</summary>
public sealed class UdpTests() : UdpSuite(serverSockets: 1)
{
    [Fact]
    public void A_client_on_a_manual_transport_joins_and_streams_when_its_owner_updates_it()
    {
        var member = InRoom();
        using var manual = UdpClientTransport.CreateManual();
        // This client is not in the suite's list, so Until does not service it; Drive does so from
        // inside each condition.
        using var client = new NetClient(manual, Clock, new ClientSettings { Endpoint = Endpoint });
        StreamMessage? heard = null;
        member.StreamReceived += s => heard = s;
        var updated = Stopwatch.StartNew();

        client.Connect("eu");
        // The argument is read before Drive pumps, so a state reached during this pass ends the
        // wait on the next one.
        Until(() => Drive(client.IsConnectedAndReady));
        client.JoinOrCreateRoom("UdpRoom", new RoomOptions { MaxPlayers = 4 });
        Until(() => Drive(client.InRoom));
        Until(() =>
        {
            // Sent again on each pass until one is heard, so a lost stream message does not fail
            // the test. The view id follows the actor number: actor 2 sends on 2001.
            client.SendStream(client.LocalPlayer.ActorNumber * 1000 + 1, [3, 1]);
            return Drive(heard is not null);
        });

        Assert.Equal(client.LocalPlayer.ActorNumber, heard!.Sender);
        Assert.Equal([3, 1], heard.Data);

        // Its owner's pump: receive and answer, then send what is queued.
        bool Drive(bool done)
        {
            client.Service();
            // Update gets the time since the previous call, not a running total, hence the restart
            // right after it.
            manual.Update((float)updated.Elapsed.TotalMilliseconds);
            updated.Restart();
            return done;
        }
    }
}

/// <summary>The same with several server sockets sharing the port, so clients land on different ones.</summary>
public sealed class SharedPortUdpTests() : UdpSuite(serverSockets: 3)
{
    [Fact]
    public void Clients_spread_over_the_sockets_hear_one_another()
    {
        // Eight clients need a limit of eight, as the default of InRoom would fill the room at
        // four.
        var clients = Enumerable.Range(0, 8).Select(_ => InRoom(maxPlayers: 8)).ToList();
        var heard = clients.Select(_ => new HashSet<int>()).ToList();
        for (var i = 0; i < clients.Count; i++)
        {
            // A local per iteration is needed because a for loop has one shared variable: a
            // handler using i would look up heard[8] once the loop is over.
            var mine = heard[i];
            clients[i].StreamReceived += s => mine.Add(s.Sender);
        }

        Until(() =>
        {
            foreach (var client in clients) client.SendStream(client.LocalPlayer.ActorNumber * 1000 + 1, [1]);
            // Seven senders each, since a client does not hear its own stream. The sets absorb the
            // repeats that resending causes.
            return heard.All(h => h.Count == clients.Count - 1);
        });

        for (var i = 0; i < clients.Count; i++)
            Assert.Equal(clients.Where((_, j) => j != i).Select(c => c.LocalPlayer.ActorNumber).Order(), heard[i].Order());
    }

    /// <summary>
    /// Zero and one above the maximum are the nearest values outside the accepted range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(UdpSettings.MaxServerSockets + 1)]
    public void A_server_socket_count_out_of_range_is_refused(int count) =>
        Assert.Throws<ArgumentException>(() => new UdpServerTransport(0, new UdpSettings { ServerSockets = count }));
}

/// <summary>The service over real UDP sockets on 127.0.0.1, pumped by the test thread.</summary>
public abstract class UdpSuite : IDisposable
{
    /// <summary>
    /// Two counts here and two derived classes give four pairings of first and second server.
    /// Sharing a port among one server's sockets must not let another server in.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_second_server_cannot_start_on_a_port_in_use(int sockets)
    {
        var clash = Assert.Throws<InvalidOperationException>(() =>
            new UdpServerTransport(_transport.Port, new UdpSettings { ServerSockets = sockets }, System.Net.IPAddress.Loopback));

        Assert.Contains($"{_transport.Port}", clash.Message);
    }

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly WallClock _clock = new();
    private readonly int _serverSockets;
    private readonly UdpServerTransport _transport;
    private readonly NetServer _server;
    private readonly List<NetClient> _clients = [];

    protected UdpSuite(int serverSockets)
    {
        // Kept for the test that opens a server transport of its own with the same number of
        // sockets.
        _serverSockets = serverSockets;
        // Port 0 lets the system choose; Endpoint reads the real one back from the transport.
        _transport = new UdpServerTransport(0, new UdpSettings { ServerSockets = serverSockets });
        _server = new NetServer(_transport, _clock);
    }

    [Fact]
    public void Two_clients_meet_in_a_room_and_exchange_properties_events_and_streams()
    {
        var a = InRoom();
        var b = InRoom();
        var roomEcho = false;
        a.RoomPropertiesUpdated += (_, _) => roomEcho = true;
        NetEvent? heard = null;
        b.EventReceived += e => heard = e;
        StreamMessage? stream = null;
        a.StreamReceived += s => stream = s;

        a.SetRoomProperties(new() { ["MIN_P"] = 2 });
        a.RaiseEvent(1, 1, EventReceivers.Others, reliable: false);
        Until(() => roomEcho && heard is not null);
        Until(() =>
        {
            // The second client in is actor 2, so 2001 is a view id of its own.
            b.SendStream(2001, [4, 2]);
            return stream is not null;
        });

        Assert.Equal(2, b.CurrentRoom!.CustomProperties["MIN_P"]);
        Assert.Equal(2, a.CurrentRoom!.PlayerCount);
        Assert.Equal(new SenderStamp(1, WasMaster: true), heard!.Sender);
        Assert.Equal([4, 2], stream!.Data);
        Assert.InRange(Math.Abs(a.ServerTime - b.ServerTime), 0, 0.05);
    }

    [Fact]
    public void A_malformed_datagram_closes_only_its_connection()
    {
        var member = InRoom();
        // A bare transport without a NetClient can send bytes that no client would. Until does not
        // service it, so the conditions below drain it themselves.
        using var raw = new UdpClientTransport();
        raw.Connect($"127.0.0.1:{_transport.Port}");
        TransportEvent seen = default;
        // TryReceive takes an event off the queue, so one of another kind is dropped and the wait
        // goes on; seen ends up holding the match.
        Until(() => raw.TryReceive(out seen) && seen.Kind == TransportEventKind.Connected);

        raw.Send([0xEE, 1, 2], Delivery.ReliableOrdered);
        Until(() => raw.TryReceive(out seen) && seen.Kind == TransportEventKind.Disconnected);

        Assert.Equal((byte)CloseReason.ProtocolError, seen.RemoteReason);
        Assert.True(member.InRoom);
        Assert.Equal(1, _server.ConnectionCount);
    }

    [Fact]
    public void A_connection_after_one_that_closed_gets_an_id_of_its_own()
    {
        // LiteNetLib hands a closed peer's id to the next one; the server must never mistake the two.
        using var server = new UdpServerTransport(0, new UdpSettings { ServerSockets = _serverSockets }, System.Net.IPAddress.Loopback);
        var ids = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            using var client = new UdpClientTransport();
            client.Connect($"127.0.0.1:{server.Port}");
            var opened = Next(TransportEventKind.Connected);
            ids.Add(opened.ConnectionId);
            client.Disconnect();
            // Waiting for the close before the next round makes the old peer's id available for
            // reuse, which is the case under test.
            Assert.Equal(opened.ConnectionId, Next(TransportEventKind.Disconnected).ConnectionId);
        }

        Assert.Equal(3, ids.Distinct().Count());

        TransportEvent Next(TransportEventKind kind)
        {
            TransportEvent seen = default;
            Until(() => server.TryReceive(out seen) && seen.Kind == kind);
            return seen;
        }
    }

    [Fact]
    public void A_client_disconnect_removes_its_player_from_the_room()
    {
        var a = InRoom();
        var b = InRoom();
        var disconnects = 0;
        b.Disconnected += _ => disconnects++;

        b.Disconnect();
        // Waits for both ends: the other member sees the player go, and the leaver hears exactly
        // one disconnect of its own.
        Until(() => a.CurrentRoom!.PlayerCount == 1 && disconnects == 1);

        Assert.Equal(DisconnectCause.DisconnectByClientLogic, b.LastDisconnectCause);
    }

    [Fact]
    public void Messages_held_while_dispatch_is_paused_arrive_intact_and_in_order()
    {
        var a = InRoom();
        var b = InRoom();
        var heard = new List<string>();
        a.EventReceived += e => heard.Add((string)e.Content!);

        a.DispatchPaused = true;
        // Enough traffic that the receive buffers are reused while the first messages wait.
        for (var i = 0; i < 200; i++) b.RaiseEvent(7, $"event-{i}-{new string('x', i)}", EventReceivers.Others, reliable: true);
        // Every event has arrived and waits; none may have been dispatched meanwhile.
        Until(() => a.HeldMessageCount >= 200);
        Assert.Empty(heard);

        a.DispatchPaused = false;
        Until(() => heard.Count == 200);

        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"event-{i}-{new string('x', i)}"), heard);
    }

    [Fact]
    public void Both_stream_callbacks_see_the_same_bytes()
    {
        var a = InRoom();
        var b = InRoom();
        byte[]? copied = null;
        byte[]? inPlace = null;
        a.StreamReceived += s => copied = s.Data;
        // Copied inside the callback, since the test compares the bytes only after the wait is
        // over.
        a.StreamDataReceived += (_, _, _, data) => inPlace = data.ToArray();

        Until(() =>
        {
            b.SendStream(2001, [9, 8, 7, 6]);
            return copied is not null && inPlace is not null;
        });

        Assert.Equal([9, 8, 7, 6], copied);
        Assert.Equal(copied, inPlace);
    }

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
        _server.Dispose();
    }

    protected INetClock Clock => _clock;

    protected string Endpoint => $"127.0.0.1:{_transport.Port}";

    protected NetClient InRoom(byte maxPlayers = 4)
    {
        var client = new NetClient(new UdpClientTransport(), _clock, new ClientSettings { Endpoint = Endpoint });
        // Tracked before connecting, because Until services just the clients in this list and the
        // connect would otherwise never progress.
        _clients.Add(client);
        client.Connect("eu");
        Until(() => client.IsConnectedAndReady);
        client.JoinOrCreateRoom("UdpRoom", new RoomOptions { MaxPlayers = maxPlayers });
        Until(() => client.InRoom);
        return client;
    }

    /// <summary>
    /// The condition runs before each pump, once per pass, so callers may send or drain messages in
    /// it. Running out of time fails the test through the assertion instead of hanging it.
    /// </summary>
    protected void Until(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Timeout, "Timed out waiting on the UDP link.");
            _server.Poll();
            foreach (var client in _clients) client.Service();
            // Real sockets: give the network threads a moment rather than spinning.
            Thread.Sleep(1);
        }
    }
}
