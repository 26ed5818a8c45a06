/*
 * Runs the server with two to four room workers and checks that spreading rooms over them changes
 * neither message order nor seat limits. WorkerOf tells which worker holds a room, or -1 when
 * there is no such room. Seen collects the event texts a client receives, and comparing those
 * lists shows order and separation. The threaded test calls StartWorkers before any client
 * connects and waits for conditions, as the number of rounds needed then depends on real threads.
 */
namespace Velkor.Net.Tests;

/// <summary>Rooms spread over several workers: each room on one, its order kept, seats and the lobby still decided once.</summary>
public class RoomWorkerTests
{
    [Fact]
    public void New_rooms_go_to_the_worker_with_fewest_and_a_closed_room_frees_its_place()
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { RoomWorkers = 3 });
        var owners = Enumerable.Range(0, 6).Select(i => rig.InRoom($"room {i}")).ToList();

        // Workers with equally many rooms are taken from the lowest number up, which gives 0, 1, 2
        // and then the same again.
        Assert.Equal([0, 1, 2, 0, 1, 2], Enumerable.Range(0, 6).Select(i => rig.Server.WorkerOf("eu", $"room {i}")));

        // Room 4 is on worker 1, and its one member leaving closes it. The workers then hold 2, 1
        // and 2 rooms, so the next room must go to worker 1.
        owners[4].LeaveRoom();
        rig.Settle();
        rig.InRoom("room 6");

        Assert.Equal(-1, rig.Server.WorkerOf("eu", "room 4"));
        Assert.Equal(1, rig.Server.WorkerOf("eu", "room 6"));
    }

    [Fact]
    public void Every_member_of_each_room_sees_its_room_s_events_in_one_order_and_none_of_the_other_room_s()
    {
        using var rig = new LoopbackRig(latencySteps: 1, settings: new ServerSettings { RoomWorkers = 2 });
        var rooms = new[] { "red", "blue" }.Select(name => Enumerable.Range(0, 4).Select(_ => rig.InRoom(name)).ToList()).ToList();
        // The test means nothing unless the two rooms are on different workers.
        Assert.NotEqual(rig.Server.WorkerOf("eu", "red"), rig.Server.WorkerOf("eu", "blue"));
        var seen = rooms.Select(members => members.Select(Seen).ToList()).ToList();

        for (var i = 0; i < 30; i++)
        {
            for (var room = 0; room < 2; room++)
                foreach (var member in rooms[room])
                    member.RaiseEvent(1, $"{room}:{member.LocalPlayer.ActorNumber}:{i}", EventReceivers.All);
            // Pumping on every third pass lets several events of each sender pile up, so that the
            // workers get them in batches.
            if (i % 3 == 0) rig.Pump();
        }
        rig.Settle();

        for (var room = 0; room < 2; room++)
        {
            var first = seen[room][0];
            // Four members send 30 events each, and the senders receive their own as well, which
            // makes 120.
            Assert.Equal(4 * 30, first.Count);
            // Equal lists mean one order for the whole room. How the senders interleave is left
            // open, but each sender's own events must stay in sequence, as checked below.
            Assert.All(seen[room], s => Assert.Equal(first, s));
            Assert.All(first, e => Assert.StartsWith($"{room}:", e, StringComparison.Ordinal));
            foreach (var sender in rooms[room])
            {
                var own = first.Where(e => e.StartsWith($"{room}:{sender.LocalPlayer.ActorNumber}:", StringComparison.Ordinal)).ToList();
                Assert.Equal(Enumerable.Range(0, 30).Select(i => $"{room}:{sender.LocalPlayer.ActorNumber}:{i}"), own);
            }
        }
    }

    [Fact]
    public void Clients_rushing_one_room_name_meet_in_one_room_that_never_takes_more_than_it_holds()
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { RoomWorkers = 3 });
        var clients = Enumerable.Range(0, 12).Select(i => rig.Connected($"p{i}")).ToList();
        var full = 0;
        // Other failure codes add nothing, so a refusal for a different reason would leave the
        // total short of 7.
        foreach (var client in clients) client.JoinRoomFailed += (code, _) => full += code == ErrorCode.GameFull ? 1 : 0;

        // All in one round: the lobby sees every request before any worker has seated anyone.
        foreach (var client in clients) client.JoinOrCreateRoom("rush", new RoomOptions { MaxPlayers = 5 });
        rig.Settle();

        var inside = clients.Where(c => c.InRoom).ToList();
        Assert.Equal(5, inside.Count);
        Assert.Equal(7, full);
        Assert.All(inside, c => Assert.Equal(5, c.CurrentRoom!.Players.Count));
        Assert.Single(inside, c => c.IsMasterClient);
    }

    [Fact]
    public void A_join_on_its_way_while_the_last_member_leaves_finds_the_room_and_leads_it()
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { RoomWorkers = 2 });
        var leaving = rig.InRoom("handover");
        var joining = rig.Connected();

        // No pump separates the two requests, so the join is already under way when the room loses
        // its last member.
        leaving.LeaveRoom();
        joining.JoinOrCreateRoom("handover", new RoomOptions { MaxPlayers = 4 });
        rig.Settle();

        Assert.False(leaving.InRoom);
        Assert.True(joining.InRoom);
        Assert.True(joining.IsMasterClient);
        Assert.Single(joining.CurrentRoom!.Players);
    }

    [Fact]
    public void On_threads_of_their_own_the_workers_keep_each_room_s_order_and_seat_no_more_than_it_holds()
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { RoomWorkers = 4 }) { StepSeconds = 0 };
        rig.Server.StartWorkers();
        var clients = Enumerable.Range(0, 30).Select(i => rig.Connected($"p{i}")).ToList();
        // Ten clients ask for each of three rooms with 8 seats, so 24 get in and 6 are refused.
        foreach (var (client, i) in clients.Select((c, i) => (c, i)))
            client.JoinOrCreateRoom($"room {i % 3}", new RoomOptions { MaxPlayers = 8 });
        // Waits for the refused clients too: they never joined the lobby, so they end up at the
        // master server.
        rig.PumpUntil(() => clients.Count(c => c.InRoom) == 24 && clients.All(c => c.InRoom || c.State == ClientState.ConnectedToMaster), maxRounds: 1_000_000);
        var members = clients.Where(c => c.InRoom).ToList();
        // Listeners are attached after everyone is seated and before the first event, so that no
        // list can miss one.
        var seen = members.ToDictionary(c => c, Seen);

        foreach (var member in members)
            for (var i = 0; i < 20; i++) member.RaiseEvent(1, $"{member.LocalPlayer.ActorNumber}:{i}", EventReceivers.All);
        // Eight members with 20 events each make 160 per list. A lost event would keep this from
        // being reached.
        rig.PumpUntil(() => seen.Values.All(s => s.Count == 8 * 20), maxRounds: 1_000_000);

        foreach (var room in members.GroupBy(c => c.CurrentRoom!.Name))
        {
            Assert.Equal(8, room.Count());
            var order = seen[room.First()];
            Assert.All(room, c => Assert.Equal(order, seen[c]));
        }
    }

    /// <summary>
    /// The digits are positions in the sequence below after which the rig is pumped. With "" all
    /// nine messages are queued before any round, with "4" a round follows the leave, and with
    /// "012345678" each message has its own.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("012345678")]
    [InlineData("0246")]
    public void A_client_s_messages_keep_their_order_into_a_room_out_of_it_and_into_the_next(string pumpsAfter)
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { RoomWorkers = 2 });
        // One resident per room listens. The mover sends to Others, so its events show up in these
        // lists.
        var (inFirst, inSecond) = (Seen(rig.InRoom("first")), Seen(rig.InRoom("second")));
        Assert.NotEqual(rig.Server.WorkerOf("eu", "first"), rig.Server.WorkerOf("eu", "second"));
        var messages = new ClientMessages(CodecLimits.Default);
        // A bare connection lets events be sent right behind an entry, before the server has
        // answered it.
        var raw = rig.Network.CreateClient();
        raw.Connect(LoopbackRig.Endpoint);
        raw.Send(messages.Hello("eu", "mover"), Delivery.ReliableOrdered);
        rig.Pump();

        // Some of these reach the lobby while an entry or a leave is with a worker, others once the client is seated.
        byte[][] sequence =
        [
            Enter("first"), Event("a"), Event("b"), Event("c"), messages.Simple(ClientOp.LeaveRoom).ToArray(),
            Enter("second"), Event("d"), Event("e"), Event("f"),
        ];
        for (var i = 0; i < sequence.Length; i++)
        {
            raw.Send(sequence[i], Delivery.ReliableOrdered);
            // A single character per position is enough because the sequence has nine messages, 0
            // to 8.
            if (pumpsAfter.Contains((char)('0' + i))) rig.Pump();
        }
        rig.Settle();

        // An event handled too early or too late would be missing here, out of place, or in the
        // other room's list.
        Assert.Equal(["a", "b", "c"], inFirst);
        Assert.Equal(["d", "e", "f"], inSecond);

        byte[] Enter(string room) => messages.EnterRoom(EnterMode.JoinOrCreate, room, new RoomOptions { MaxPlayers = 4 }, new PropertyTable()).ToArray();
        byte[] Event(string text) => messages.RaiseEvent(1, text, EventReceivers.Others, reliable: true, targets: null).ToArray();
    }

    /// <summary>
    /// Returns a live list that goes on growing as the rig is pumped; events from before the call
    /// are not in it. The content must be a string, as the cast fails on anything else.
    /// </summary>
    private static List<string> Seen(NetClient client)
    {
        var seen = new List<string>();
        client.EventReceived += e => seen.Add((string)e.Content!);
        return seen;
    }
}
