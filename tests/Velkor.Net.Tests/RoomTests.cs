/*
 * Checks how clients get into rooms and out of them, and what the lobby tells those who watch.
 * Tests start from clients that the rig has brought to the master server or into a room, act, let
 * the rig run, and compare client state or recorded lines. Rooms are found by region and name; the
 * first to enter creates the room and becomes its master with actor number 1. The last two tests
 * cover region codes, one refused by the server and one replaced by the client.
 */
namespace Velkor.Net.Tests;

public class RoomTests
{
    /// <summary>
    /// Shared between tests, so no test may change it.
    /// </summary>
    private static readonly RoomOptions Twenty = new() { MaxPlayers = 20 };

    [Fact]
    public void Ten_clients_joining_or_creating_one_name_at_once_end_in_one_room()
    {
        using var rig = new LoopbackRig(latencySteps: 2);
        // All ten are connected before the first request goes out, so the requests are under way
        // together and none can see a finished room.
        var clients = Enumerable.Range(0, 10).Select(i => rig.Connected($"p{i}")).ToList();
        var created = 0;
        foreach (var client in clients) client.CreatedRoom += () => created++;

        foreach (var client in clients) client.JoinOrCreateRoom("CommonRoom1", Twenty);
        rig.PumpUntil(() => clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == 10));

        Assert.Equal(1, created);
        Assert.All(clients, c => Assert.Equal("CommonRoom1", c.CurrentRoom!.Name));
        // Which client gets which number is left open; together they must hold 1 to 10 without gap
        // or repeat.
        Assert.Equal(Enumerable.Range(1, 10), clients.Select(c => c.LocalPlayer.ActorNumber).Order());
        Assert.All(clients, c => Assert.Equal(1, c.CurrentRoom!.MasterClientId));
        Assert.True(clients.Single(c => c.LocalPlayer.ActorNumber == 1).IsMasterClient);
    }

    /// <summary>
    /// Each case leaves one reason to refuse: the closed room still has a free seat (1 of 2), and
    /// the open one is filled by its master alone (1 of 1).
    /// </summary>
    [Theory]
    [InlineData(false, 2, ErrorCode.GameClosed)]
    [InlineData(true, 1, ErrorCode.GameFull)]
    public void A_closed_or_full_room_refuses_with_its_code_and_a_list_update_follows(bool open, byte capacity, short code)
    {
        using var rig = new LoopbackRig();
        var master = rig.InRoom("CommonRoom1", options: new RoomOptions { MaxPlayers = capacity });
        if (!open)
        {
            master.SetRoomFlags(isOpen: false);
            rig.Settle();
        }
        var joiner = rig.Connected(lobby: true);
        var log = new Recorder(joiner);

        // The capacity of 20 passed here would apply only if the room were created; the existing
        // room keeps its own.
        joiner.JoinOrCreateRoom("CommonRoom1", Twenty);
        rig.Settle();

        var failed = log.Lines.IndexOf($"join-failed {code}");
        Assert.True(failed >= 0, string.Join("\n", log.Lines));
        // Skipping up to the failure proves the order: the list update comes after it. The text
        // stops at the slash because the cases end differently, "1/2c" and "1/1".
        Assert.Contains(log.Lines.Skip(failed), l => l.StartsWith("room-list CommonRoom1:1/", StringComparison.Ordinal));
        Assert.Equal(ClientState.JoinedLobby, joiner.State);
        Assert.True(joiner.InLobby);
    }

    [Fact]
    public void The_lobby_lists_rooms_on_join_then_reports_changes_and_removal()
    {
        using var rig = new LoopbackRig();
        // Both properties belong to the room, but only "MIN_P" is named for the lobby, so "hidden"
        // must not be listed.
        var host = rig.InRoom("A", options: new RoomOptions { MaxPlayers = 4, CustomProperties = new() { ["MIN_P"] = 2, ["hidden"] = 1 }, LobbyPropertyKeys = ["MIN_P"] });
        var watcher = rig.NewClient();
        var log = new Recorder(watcher);
        RoomInfo? listed = null;
        // Single runs for the first update only, since the assignment is skipped once a value is
        // held.
        watcher.RoomListUpdated += rooms => listed ??= rooms.Single();
        watcher.Connect("eu");
        rig.PumpUntil(() => watcher.State == ClientState.ConnectedToMaster);
        watcher.JoinLobby();
        rig.Settle();

        Assert.NotNull(listed);
        Assert.Equal(2, listed.CustomProperties["MIN_P"]);
        Assert.False(listed.CustomProperties.ContainsKey("hidden"));
        // The full list must come directly after the lobby callback, with no other line between.
        Assert.Equal(log.Lines.IndexOf("joined-lobby") + 1, log.Lines.IndexOf("room-list A:1/4"));

        var second = rig.InRoom("A");
        rig.Settle();
        second.LeaveRoom();
        host.LeaveRoom();
        rig.Settle();

        // Both leaves are sent without a pump between them, yet each has its own update: the count
        // falls to 1, then the room is removed.
        Assert.Equal(["room-list A:1/4", "room-list A:2/4", "room-list A:1/4", "room-list A-"], log.Matching("room-list"));
    }

    [Fact]
    public void A_room_list_larger_than_one_message_reaches_the_lobby_whole_on_join_and_after_a_failed_join()
    {
        using var rig = new LoopbackRig();
        // Each room lists about 14 KB of properties, so five of them outgrow one message.
        var names = Enumerable.Range(0, 5).Select(i => $"Big{i}").ToList();
        foreach (var name in names)
            rig.InRoom(name, options: new RoomOptions
            {
                CustomProperties = new() { ["a"] = new string('a', 7000), ["b"] = new string('b', 7000) },
                LobbyPropertyKeys = ["a", "b"],
            });
        var watcher = rig.Connected();
        var listed = new List<string>();
        // A list split over several messages arrives as several updates, so names are added up,
        // starting afresh whenever the lobby is joined.
        watcher.JoinedLobby += listed.Clear;
        watcher.RoomListUpdated += rooms => listed.AddRange(rooms.Select(r => r.Name));

        watcher.JoinLobby();
        rig.Settle();
        Assert.Equal(ClientState.JoinedLobby, watcher.State);
        // Sorted because the order of rooms is not part of the check. A room missing or listed
        // twice would still fail it.
        Assert.Equal(names, listed.Order());

        // Without this, the names from the first listing would hide a list that is not sent again
        // after the failed join.
        listed.Clear();
        watcher.JoinRoom("Missing");
        rig.Settle();
        Assert.Equal(ClientState.JoinedLobby, watcher.State);
        Assert.Equal(names, listed.Order());
    }

    [Fact]
    public void When_the_master_leaves_the_lowest_remaining_actor_takes_over()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var c = rig.InRoom("R");
        var logC = new Recorder(c);

        a.LeaveRoom();
        rig.Settle();

        // The departure is reported before the new master, and of the remaining actors 2 and 3 the
        // lower one takes over.
        Assert.Equal(["left 1", "master 2"], logC.Lines);
        Assert.True(b.IsMasterClient);
        Assert.Equal(2, c.CurrentRoom!.MasterClientId);
        Assert.Null(c.CurrentRoom.GetPlayer(1));
    }

    [Fact]
    public void Actor_numbers_are_never_reused_in_a_room()
    {
        using var rig = new LoopbackRig();
        var first = rig.InRoom("R");
        var second = rig.InRoom("R");
        second.LeaveRoom();
        rig.Settle();
        var third = rig.InRoom("R");

        // Number 2 is free again but stays unused, so a number kept from earlier cannot come to
        // mean another player.
        Assert.Equal(3, third.LocalPlayer.ActorNumber);
        Assert.Equal([1, 3], first.CurrentRoom!.Players.Keys);
    }

    [Fact]
    public void Leaving_returns_to_the_master_and_reports_it_again()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var client = rig.InRoom("R");
        var log = new Recorder(client);

        client.LeaveRoom();
        rig.Settle();

        // "left-room" is raised before the client heads back to the master server, and
        // "connected-to-master" only after the state has changed.
        Assert.Equal(["state Leaving", "left-room", "state ConnectingToMasterServer", "state ConnectedToMaster", "connected-to-master"], log.Lines);
        Assert.Null(client.CurrentRoom);
        Assert.Equal(ServerKind.MasterServer, client.Server);
    }

    [Fact]
    public void Nicknames_set_before_and_in_the_room_reach_the_others()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R", nickname: "Alice");
        var b = rig.InRoom("R", nickname: "Bob");
        // Alice was there first, so Bob learns her name from the room state he receives on
        // joining. The change below takes the other way, as an update to a member already inside.
        Assert.Equal("Alice", b.CurrentRoom!.GetPlayer(1)!.NickName);

        b.NickName = "Bobby";
        rig.Settle();

        Assert.Equal("Bobby", a.CurrentRoom!.GetPlayer(2)!.NickName);
    }

    [Fact]
    public void Regions_are_separate_lobbies()
    {
        using var rig = new LoopbackRig();
        var eu = rig.InRoom("CommonRoom1");
        var us = rig.Connected(region: "us");
        var usLog = new Recorder(us);
        us.JoinLobby();
        rig.Settle();
        us.JoinOrCreateRoom("CommonRoom1", Twenty);
        rig.Settle();

        Assert.Equal("us", us.Region);
        // The trailing space matters: this is the line of an empty list, so the room of the same
        // name in "eu" was not shown here.
        Assert.Contains("room-list ", usLog.Lines);
        // The name is taken in the other region, yet the client creates a room instead of joining
        // that one.
        Assert.Contains("created-room", usLog.Lines);
        Assert.Equal(1, eu.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void An_unknown_region_is_refused_by_the_server()
    {
        using var rig = new LoopbackRig();
        // "mars" is in the client's own list, so the client passes it on and the refusal has to
        // come from the server. The next test covers a code missing from that list.
        var client = rig.NewClient(settings: new ClientSettings { Endpoint = LoopbackRig.Endpoint, Regions = ["eu", "mars"] });
        var log = new Recorder(client);

        client.Connect("mars");
        rig.Settle();

        Assert.Equal("disconnected InvalidRegion (state Disconnected)", log.Lines.Last());
    }

    [Fact]
    public void A_region_code_the_client_does_not_know_falls_back_to_eu()
    {
        using var rig = new LoopbackRig();
        var client = rig.NewClient();
        client.Connect("narnia");
        rig.PumpUntil(() => client.IsConnectedAndReady);
        Assert.Equal("eu", client.Region);
    }
}
