/*
 * Checks which states and callbacks a client goes through, and in which order, when it connects,
 * uses rooms, disconnects or fails. A Recorder turns a client's events into text lines that the
 * tests compare; it is attached at the point from which the lines matter, so earlier steps leave
 * no trace. The rig moves messages and time step by step, which lets a test act on a client while
 * a request is still on its way.
 */
namespace Velkor.Net.Tests;

public class ClientStateTests
{
    [Fact]
    public void Connecting_walks_the_phases_to_the_master()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var client = rig.NewClient();
        var log = new Recorder(client);

        client.Connect("eu");
        rig.PumpUntil(() => client.IsConnectedAndReady);

        Assert.Equal(["state ConnectingToNameServer", "state Authenticating", "state ConnectingToMasterServer", "state ConnectedToMaster", "connected-to-master"], log.Lines);
    }

    [Fact]
    public void A_connect_while_connected_or_connecting_is_ignored()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var client = rig.NewClient();
        var log = new Recorder(client);
        Assert.True(client.Connect("eu"));
        // This call comes while the first is under way and the next one when the client is
        // connected. Both must return false and leave the region at eu.
        Assert.False(client.Connect("us"));
        rig.PumpUntil(() => client.IsConnectedAndReady);
        Assert.False(client.Connect("eu"));
        rig.Settle();

        Assert.Single(log.Matching("connected-to-master"));
        Assert.Equal(1, rig.Server.ConnectionCount);
        Assert.Equal("eu", client.Region);
    }

    [Fact]
    public void Joining_the_lobby_sets_its_state_before_returning()
    {
        using var rig = new LoopbackRig();
        var client = rig.Connected();
        Assert.True(client.JoinLobby());
        // Nothing is pumped after the call, so this state comes from JoinLobby itself, while
        // InLobby has to wait for the server's answer.
        Assert.Equal(ClientState.JoiningLobby, client.State);
        Assert.False(client.InLobby);
    }

    [Fact]
    public void Created_room_comes_before_joined_room()
    {
        using var rig = new LoopbackRig();
        var client = rig.Connected();
        var log = new Recorder(client);
        // The room does not exist yet, so this call creates it and both callbacks are due.
        client.JoinOrCreateRoom("R", new RoomOptions());
        rig.Settle();

        Assert.Equal(["state Joining", "state ConnectingToGameServer", "state Joined", "created-room", "joined-room"], log.Lines);
    }

    public static TheoryData<string> States => new() { "connecting", "master", "lobby", "joining", "room", "leaving" };

    [Theory]
    [MemberData(nameof(States))]
    public void A_disconnect_from_any_state_gives_exactly_one_disconnected_callback_after_the_state_is_disconnected(string where)
    {
        using var rig = new LoopbackRig(latencySteps: 2);
        var client = rig.NewClient();
        client.Connect("eu");
        // The steps build on each other: "leaving" connects, joins, waits for the room and then
        // asks to leave. The last request is not pumped, so for "lobby", "joining" and "leaving"
        // the disconnect falls while the answer is still outstanding.
        if (where != "connecting") rig.PumpUntil(() => client.IsConnectedAndReady);
        if (where == "lobby") client.JoinLobby();
        if (where is "joining" or "room" or "leaving") client.JoinOrCreateRoom("R", new RoomOptions());
        if (where is "room" or "leaving") rig.PumpUntil(() => client.InRoom);
        if (where == "leaving") client.LeaveRoom();
        var log = new Recorder(client);

        client.Disconnect();
        // The second call must not add a second callback.
        client.Disconnect();
        rig.Settle();

        Assert.Equal(["disconnected DisconnectByClientLogic (state Disconnected)"], log.Matching("disconnected"));
        // The line before the last: the state has to change before the disconnected callback,
        // which ends the list.
        Assert.Equal("state Disconnected", log.Lines[log.Lines.Count - 2]);
        // A leave that was still unanswered must be reported too, but a join that never finished
        // must not.
        Assert.Equal(where is "room" or "leaving", log.Lines.Contains("left-room"));
    }

    [Fact]
    public void A_room_lost_through_a_disconnect_is_reported_as_left_before_the_disconnect()
    {
        using var rig = new LoopbackRig();
        var client = rig.InRoom("R");
        var log = new Recorder(client);

        // The server ends the connection here, so the cause is its shutdown and not the client's
        // own logic.
        rig.Server.Dispose();
        rig.Settle();

        Assert.Equal(["left-room", "state Disconnected", "disconnected ServerShutdown (state Disconnected)"], log.Lines);
        Assert.False(client.InRoom);
    }

    [Fact]
    public void No_callbacks_are_raised_while_the_program_quits()
    {
        using var rig = new LoopbackRig();
        var client = rig.InRoom("R");
        var log = new Recorder(client);

        client.Shutdown();
        // A disconnect after the shutdown must stay silent too, though the state still ends as
        // Disconnected.
        client.Disconnect();
        rig.Settle();

        Assert.Empty(log.Lines);
        Assert.True(client.Quitting);
        Assert.Equal(ClientState.Disconnected, client.State);
    }

    [Fact]
    public void A_missing_server_ends_in_a_connect_failure_and_the_client_can_connect_again()
    {
        using var rig = new LoopbackRig();
        // Endpoint serves the regions that RegionEndpoints does not list: "eu" goes to "nowhere",
        // while "us" reaches the rig's server.
        var client = rig.NewClient(settings: new ClientSettings { Endpoint = "nowhere", RegionEndpoints = new Dictionary<string, string> { ["us"] = LoopbackRig.Endpoint } });
        var log = new Recorder(client);

        client.Connect("eu");
        rig.Settle();
        Assert.Equal("disconnected ExceptionOnConnect (state Disconnected)", log.Lines.Last());

        client.Connect("us");
        rig.PumpUntil(() => client.IsConnectedAndReady);
    }

    [Fact]
    public void A_silent_server_times_the_client_out()
    {
        using var rig = new LoopbackRig();
        var client = rig.Connected();
        var log = new Recorder(client);

        // Only the client and the clock are driven, not the rig, so no answer comes. 1100 steps of
        // 0.01 make 11 seconds, which must exceed the client's timeout for the test to hold.
        for (var i = 0; i < 1100; i++)
        {
            client.Service();
            rig.Clock.Advance(0.01);
        }

        Assert.Equal("disconnected ClientTimeout (state Disconnected)", log.Lines.Last());
    }

    [Fact]
    public void A_throwing_first_handler_of_any_event_keeps_neither_the_client_nor_the_later_handlers_from_their_work()
    {
        // The run without throwing handlers is the baseline whose lines the second run must repeat
        // exactly.
        var (quietLines, quietLog) = EveryEventOnce(withThrower: false);
        var (lines, log) = EveryEventOnce(withThrower: true);

        Assert.Equal(quietLines, lines);
        Assert.Empty(quietLog);
        // Two equal lists could both be too short, so lines from several stages of the walk are
        // required by name.
        Assert.All(new[] { "state Joined", "joined-room", "event 1 from 1: hi", "stream-data 1001 from 1: 7", "disconnected DisconnectByClientLogic (state Disconnected)" },
            line => Assert.Contains(line, lines));
        Assert.Contains(log, l => l.StartsWith("WARN JoinedRoom handler Thrower.", StringComparison.Ordinal) && l.Contains("InvalidOperationException: boom", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("WARN StreamDataReceived handler Thrower.", StringComparison.Ordinal));
    }

    /// <summary>Walks one client through every callback; what its recorder heard and what it logged of handler failures.</summary>
    private static (List<string> Lines, List<string> Log) EveryEventOnce(bool withThrower)
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        // b enters the room first and is player 1; a becomes player 2. The expected "from 1" lines
        // and the calls that name player 2 rest on this order.
        var b = rig.InRoom("R");
        var log = new List<string>();
        var a = rig.NewClient(log: new DelegateNetLog(log.Add));
        // Attached before the recorder, so that it runs first for each event and the recorder
        // hears only what gets past a failed handler.
        if (withThrower) Thrower.AttachTo(a);
        var recorder = new Recorder(a);
        a.StreamDataReceived += (view, sender, _, data) => recorder.Lines.Add($"stream-data {view} from {sender}: {string.Join(",", data.ToArray())}");
        void Run(Action step)
        {
            step();
            rig.Settle();
        }

        Run(() => a.Connect("eu"));
        rig.PumpUntil(() => a.IsConnectedAndReady);
        Run(() => a.JoinLobby());
        Run(() => a.LeaveLobby());
        // This join and the create after it are meant to fail, as "Missing" does not exist and "R"
        // already does, so that the failure callbacks are walked too.
        Run(() => a.JoinRoom("Missing"));
        Run(() => a.CreateRoom("R", new RoomOptions()));
        Run(() => a.JoinRoom("R"));
        Run(() => b.SetRoomProperties(new() { ["k"] = 1 }));
        Run(() => b.SetPlayerProperties(2, new() { ["p"] = 2 }));
        // The room holds 1 for this key by now, so the expected 0 does not match.
        Run(() => a.SetRoomProperties(new() { ["k"] = 3 }, expected: new() { ["k"] = 0 }));
        Run(() => a.SetRoomFlags(isOpen: false));
        Run(() => b.RaiseEvent(1, "hi"));
        Run(() => b.SendRemoteCall(5, "Call", RemoteCallTarget.Others));
        // The next steps stream to view 1001 and then destroy it, so they have to follow this one.
        Run(() => b.Instantiate("Car", default, System.Numerics.Quaternion.Identity));
        Run(() => b.SendStream(1001, [7]));
        Run(() => b.Destroy(1001));
        // Set before b loads the scene; b hands the master role to player 2 only afterwards.
        a.AutomaticallySyncScene = true;
        Run(() => b.LoadScene("Arena"));
        Run(() => b.SetMasterClient(2));
        Run(() => b.LeaveRoom());
        Run(() => a.LeaveRoom());
        Run(() => a.Disconnect());
        // Keeps only the lines about handlers, so the baseline can be checked as empty whatever
        // else the client logs.
        return (recorder.Lines, log.Where(l => l.Contains(" handler ", StringComparison.Ordinal)).ToList());
    }
}
