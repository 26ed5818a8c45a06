/*
 * Checks what a room passes between its members: raised events, remote calls, instantiations,
 * streams and scene loads. Clients join "R" one after another and get actor numbers 1, 2, 3 in
 * that order, which the expected strings rely on. After an action the rig is pumped or settled so
 * that messages travel, and then the recorded lines are compared. Where a join itself is under
 * test, the client is built by hand with NewClient, so that its handlers are in place before the
 * room's replay arrives.
 */
using System.Numerics;

namespace Velkor.Net.Tests;

public class RelayTests
{
    /// <summary>
    /// The flags in the last array stand for actors 1 to 3, with actor 1 sending. The third case
    /// shows that a sender may target itself, the fourth that a number nobody holds, 99, is passed
    /// over without spoiling delivery to actor 3.
    /// </summary>
    [Theory]
    [InlineData(EventReceivers.Others, new int[0], new[] { false, true, true })]
    [InlineData(EventReceivers.All, new int[0], new[] { true, true, true })]
    [InlineData(EventReceivers.Targets, new[] { 1 }, new[] { true, false, false })]
    [InlineData(EventReceivers.Targets, new[] { 3, 99 }, new[] { false, false, true })]
    public void Raised_events_reach_exactly_their_receivers_stamped_with_the_sender(EventReceivers receivers, int[] targets, bool[] expected)
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var clients = Enumerable.Range(0, 3).Select(_ => rig.InRoom("R")).ToList();
        // Attached once all three are in the room, so that join callbacks do not get into lists
        // that must hold exactly one line or none.
        var logs = clients.Select(c => new Recorder(c)).ToList();

        clients[0].RaiseEvent(20, new object?[] { 1001, 12.5f }, receivers, reliable: true, targets);
        rig.Settle();

        // An array prints as its type name here, so this comparison covers receivers and sender
        // but not the elements; the next test compares those.
        Assert.Equal(expected, logs.Select(l => l.Lines.SequenceEqual(["event 20 from 1: System.Object[]"])));
    }

    [Fact]
    public void Event_content_keeps_its_shape_and_unreliable_events_arrive_on_a_clean_link()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        NetEvent? received = null;
        b.EventReceived += e => received = e;

        a.RaiseEvent(10, new object?[] { 2, 55, 12.25 }, EventReceivers.Others, reliable: false);
        rig.Settle();

        Assert.NotNull(received);
        Assert.Equal(new object?[] { 2, 55, 12.25 }, (object?[])received.Content!);
    }

    [Fact]
    public void Remote_calls_to_all_run_locally_at_once_and_via_server_only_on_the_echo()
    {
        using var rig = new LoopbackRig(latencySteps: 2);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var logA = new Recorder(a);
        var logB = new Recorder(b);

        a.SendRemoteCall(5, "Rpc_SetStart", RemoteCallTarget.All, 12.5);
        // Nothing has been pumped since the send, so this line can only come from the client
        // running its own call locally.
        Assert.Equal(["call 5.Rpc_SetStart(12.5) from 1"], logA.Lines);
        a.SendRemoteCall(5, "Rpc_Echo", RemoteCallTarget.AllViaServer);
        a.SendRemoteCall(5, "Rpc_Others", RemoteCallTarget.Others);
        // The echo is still under way and a call to Others does not run on its sender, so the
        // count stays at one until the rig settles.
        Assert.Single(logA.Lines);
        rig.Settle();

        // The echo comes back to its sender after the local call, while "Rpc_Others" appears in
        // b's list only.
        Assert.Equal(["call 5.Rpc_SetStart(12.5) from 1", "call 5.Rpc_Echo() from 1"], logA.Lines);
        Assert.Equal(["call 5.Rpc_SetStart(12.5) from 1", "call 5.Rpc_Echo() from 1", "call 5.Rpc_Others() from 1"], logB.Lines);
    }

    [Fact]
    public void Remote_calls_carry_the_shared_time_they_were_sent_at()
    {
        using var rig = new LoopbackRig(latencySteps: 3);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        rig.Pump(300);
        RemoteCallMessage? call = null;
        b.RemoteCallReceived += c => call = c;

        // Read with no pump before the send, so both see the same shared time. Six decimals leave
        // room for rounding.
        var sentAt = a.ServerTime;
        a.SendRemoteCall(7, "RPC_PlayExplosionSFX", RemoteCallTarget.Others);
        rig.Settle();

        Assert.NotNull(call);
        Assert.Equal(sentAt, call.SentServerTime, 6);
        // The clock has moved on during the transit, so a stamp taken on arrival instead of at
        // sending would fail the equality above.
        Assert.True(b.ServerTime > call.SentServerTime);
    }

    [Fact]
    public void Buffered_calls_are_replayed_in_order_to_a_late_joiner_and_purged_with_their_view()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        // The view is created by actor 2 and is still there when the late client joins, so its
        // record has to be replayed ahead of the call made on it.
        var view = b.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!.ViewId;
        a.SendRemoteCall(5, "First", RemoteCallTarget.AllBuffered, 1);
        a.SendRemoteCall(5, "Plain", RemoteCallTarget.All);
        b.SendRemoteCall(view, "OnCar", RemoteCallTarget.OthersBuffered);
        a.SendRemoteCall(5, "Second", RemoteCallTarget.AllBufferedViaServer, 2);
        rig.Settle();

        // Connected step by step instead of through InRoom: the replay comes with the join, so the
        // recorder must be listening before it.
        var late = rig.NewClient();
        var lateLog = new Recorder(late);
        late.Connect("eu");
        rig.PumpUntil(() => late.IsConnectedAndReady);
        late.JoinOrCreateRoom("R", new RoomOptions());
        rig.Settle();
        // The replay keeps the sending order across both senders. "Plain" is missing because it
        // was sent without buffering, and the filter removes the state and join lines around the
        // replay.
        Assert.Equal([$"instantiate {view} Car owner 2", "call 5.First(1) from 1", $"call {view}.OnCar() from 2", "call 5.Second(2) from 1"],
            lateLog.Lines.Where(l => l.StartsWith("call", StringComparison.Ordinal) || l.StartsWith("instantiate", StringComparison.Ordinal)));

        // Empties the buffer in two ways: destroying view 5 drops the calls "First" and "Second",
        // and b leaving takes its car along with "OnCar".
        a.Destroy(5);
        b.LeaveRoom();
        rig.Settle();
        var later = rig.InRoom("R");
        var laterLog = new Recorder(later);
        rig.Settle();
        Assert.DoesNotContain(laterLog.Lines, l => l.StartsWith("call", StringComparison.Ordinal) || l.StartsWith("instantiate", StringComparison.Ordinal));
    }

    [Fact]
    public void Instantiations_are_replayed_in_send_order_and_destroyed_everywhere_when_their_owner_leaves()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var data = new object?[] { 3, 100f };
        // b creates first although a joined first, so the replay order checked below follows the
        // sends and not the actor numbers.
        var first = b.Instantiate("Truck", new Vector3(1, 2, 3), Quaternion.Identity, data)!;
        var second = a.Instantiate("Buggy", Vector3.One, Quaternion.Identity)!;
        rig.Settle();

        InstantiationRecord? replayed = null;
        var c = rig.NewClient();
        var logC = new Recorder(c);
        // Keeps the first record and ignores later ones, so the position and data checked below
        // belong to the truck.
        c.InstantiationReceived += r => replayed ??= r;
        c.Connect("eu");
        rig.PumpUntil(() => c.IsConnectedAndReady);
        c.JoinOrCreateRoom("R", new RoomOptions());
        rig.Settle();

        Assert.Equal([$"instantiate {first.ViewId} Truck owner 2", $"instantiate {second.ViewId} Buggy owner 1"], logC.Matching("instantiate"));
        Assert.Equal(new Vector3(1, 2, 3), replayed!.Position);
        Assert.Equal(data, replayed.Data);
        Assert.Equal(2001, first.ViewId);

        var logA = new Recorder(a);
        b.LeaveRoom();
        rig.Settle();
        // The views of a leaving player are destroyed before the player is reported as left, so a
        // handler for the destroy comes first.
        Assert.Equal(["destroy 2001", "left 2"], logA.Lines);
        // This log has been running since before the connect, so only its last two lines concern
        // the leave.
        Assert.Equal(["destroy 2001", "left 2"], logC.Lines.TakeLast(2));
    }

    [Fact]
    public void A_client_may_not_create_a_view_outside_its_own_range()
    {
        using var rig = new LoopbackRig();
        // Takes actor number 1 and with it the master role, so that b is an ordinary member with
        // number 2.
        rig.InRoom("R");
        var b = rig.InRoom("R");
        var log = new Recorder(b);

        b.Instantiate("Car", Vector3.Zero, Quaternion.Identity, sceneViewId: 7);
        rig.Settle();

        // The client raises its own instantiation without waiting for the server, so the refusal
        // comes second, and no destroy line follows it.
        Assert.Equal(["instantiate 7 Car owner 2", $"refused {ErrorCode.NotAllowed}"], log.Lines);
    }

    [Fact]
    public void Streams_are_relayed_to_the_others_from_the_views_owner_only()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var c = rig.InRoom("R");
        var logs = new[] { a, b, c }.Select(x => new Recorder(x)).ToList();

        // View 2001 lies in the range of actor 2, which is b. The same id sent by c must therefore
        // be dropped, even though nobody has instantiated the view here.
        b.SendStream(2001, [1, 2, 3]);
        c.SendStream(2001, [9]);
        rig.Settle();

        Assert.Equal(["stream 2001 from 2: 1,2,3"], logs[0].Lines);
        Assert.Empty(logs[1].Lines);
        Assert.Equal(["stream 2001 from 2: 1,2,3"], logs[2].Lines);
        Assert.Contains(rig.ServerLog, l => l.Contains("Dropped a stream of view 2001", StringComparison.Ordinal));
    }

    [Fact]
    public void Streams_over_a_lossy_link_lose_some_blobs_but_never_reorder()
    {
        using var rig = new LoopbackRig(latencySteps: 2, unreliableLoss: 0.3);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var received = new List<byte>();
        b.StreamReceived += s => received.Add(s.Data[0]);

        for (byte i = 0; i < 100; i++)
        {
            // The blob is its own sequence number, and 0 to 99 fits a byte, so comparing the
            // received list with its sorted copy reveals any reordering.
            a.SendStream(1001, [i]);
            rig.Pump();
        }
        rig.Settle();

        // Wide bounds, because the loss is a matter of chance: above 80 too little was lost, below
        // 20 too little came through.
        Assert.InRange(received.Count, 20, 80);
        Assert.Equal(received.Order(), received);
    }

    [Fact]
    public void Automatic_scene_sync_follows_the_masters_load()
    {
        using var rig = new LoopbackRig();
        var master = rig.InRoom("R");
        var follower = rig.InRoom("R");
        follower.AutomaticallySyncScene = true;
        var logM = new Recorder(master);
        var logF = new Recorder(follower);

        master.LoadScene("ColorDash");
        // The master loads at once, before any message has travelled.
        Assert.Equal(["load ColorDash"], logM.Lines);
        rig.Settle();
        // The scene travels as the room property "curScn", so the follower sees the property
        // change first and the load request second.
        Assert.Equal(["room-props curScn=ColorDash", "load ColorDash"], logF.Lines);

        var late = rig.NewClient();
        // Set before joining, because for a late client the load follows from the property that
        // the room already holds.
        late.AutomaticallySyncScene = true;
        var logL = new Recorder(late);
        late.Connect("eu");
        rig.PumpUntil(() => late.IsConnectedAndReady);
        late.JoinOrCreateRoom("R", new RoomOptions());
        rig.Settle();
        Assert.Equal("load ColorDash", logL.Lines.Last());
    }

    [Fact]
    public void Held_dispatch_keeps_messages_in_order_until_released()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var log = new Recorder(b);

        b.DispatchPaused = true;
        a.RaiseEvent(1, 1);
        a.RaiseEvent(1, 2);
        // Fifty rounds with dispatch held: the events may not show, yet the connection has to stay
        // up.
        rig.Pump(50);
        Assert.Empty(log.Lines);
        Assert.True(b.IsConnected);

        b.DispatchPaused = false;
        rig.Settle();
        Assert.Equal(["event 1 from 1: 1", "event 1 from 1: 2"], log.Lines);
    }
}
