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
        Assert.Equal(ClientState.JoiningLobby, client.State);
        Assert.False(client.InLobby);
    }

    [Fact]
    public void Created_room_comes_before_joined_room()
    {
        using var rig = new LoopbackRig();
        var client = rig.Connected();
        var log = new Recorder(client);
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
        if (where != "connecting") rig.PumpUntil(() => client.IsConnectedAndReady);
        if (where == "lobby") client.JoinLobby();
        if (where is "joining" or "room" or "leaving") client.JoinOrCreateRoom("R", new RoomOptions());
        if (where is "room" or "leaving") rig.PumpUntil(() => client.InRoom);
        if (where == "leaving") client.LeaveRoom();
        var log = new Recorder(client);

        client.Disconnect();
        client.Disconnect();
        rig.Settle();

        Assert.Equal(["disconnected DisconnectByClientLogic (state Disconnected)"], log.Matching("disconnected"));
        Assert.Equal("state Disconnected", log.Lines[log.Lines.Count - 2]);
        Assert.Equal(where is "room" or "leaving", log.Lines.Contains("left-room"));
    }

    [Fact]
    public void A_room_lost_through_a_disconnect_is_reported_as_left_before_the_disconnect()
    {
        using var rig = new LoopbackRig();
        var client = rig.InRoom("R");
        var log = new Recorder(client);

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

        for (var i = 0; i < 1100; i++)
        {
            client.Service();
            rig.Clock.Advance(0.01);
        }

        Assert.Equal("disconnected ClientTimeout (state Disconnected)", log.Lines.Last());
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_client()
    {
        using var rig = new LoopbackRig();
        var client = rig.Connected();
        client.JoinedRoom += () => throw new InvalidOperationException("boom");
        client.JoinOrCreateRoom("R", new RoomOptions());
        rig.Settle();
        Assert.True(client.InRoom);
    }
}
