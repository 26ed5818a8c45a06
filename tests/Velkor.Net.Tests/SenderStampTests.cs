/*
 * Checks that the stamp on property writes, events, remote calls and instantiations names the
 * actor that sent them and tells whether that actor was master when sending. StampsHeardBy turns a
 * client's callbacks into text lines, so it has to be attached before the traffic a test wants to
 * see. The tests run on LoopbackRig and call Settle between steps, so that one step has been
 * delivered before the next begins. The forgery theory goes beneath the client: Message and
 * WriteForgedStamp build raw bytes that are sent straight through its transport.
 */
using System.Numerics;

namespace Velkor.Net.Tests;

public class SenderStampTests
{
    /// <summary>Writes each stamped delivery of a client as one line: what, and who sent it ("*" when as master).</summary>
    private static List<string> StampsHeardBy(NetClient client)
    {
        var lines = new List<string>();
        static string By(SenderStamp s) => $"{s.Actor}{(s.WasMaster ? "*" : "")}";
        client.RoomPropertiesUpdated += (t, s) => lines.Add($"room {string.Join(",", t.Keys)} by {By(s)}");
        client.PlayerPropertiesUpdated += (p, t, s) => lines.Add($"player {p.ActorNumber} {string.Join(",", t.Keys)} by {By(s)}");
        client.EventReceived += e => lines.Add($"event {e.Code} by {By(e.Sender)}");
        client.RemoteCallReceived += c => lines.Add($"call {c.Method} by {By(c.Sender)}");
        client.InstantiationReceived += i => lines.Add($"instantiate {i.ViewId} by {By(i.Creator)}");
        // The list is still empty here and the handlers fill it later, so a caller keeps the
        // reference and reads it after settling.
        return lines;
    }

    [Fact]
    public void Writes_events_calls_and_creations_carry_their_sender_and_whether_it_was_master()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var master = rig.InRoom("R");
        var other = rig.InRoom("R");
        var heardByMaster = StampsHeardBy(master);
        var heardByOther = StampsHeardBy(other);

        // The pairing relies on join order: the first client in got actor 1 and is master, the
        // second got actor 2. That is why lines by 1 carry the star and lines by 2 do not.
        foreach (var (client, actor) in new[] { (master, 1), (other, 2) })
        {
            client.SetRoomProperties(new() { [$"r{actor}"] = 1 });
            client.SetPlayerProperties(actor, new() { [$"p{actor}"] = 1 });
            client.RaiseEvent((byte)actor, null, EventReceivers.All);
            client.SendRemoteCall(5, $"Call{actor}", RemoteCallTarget.All);
            client.Instantiate("Car", Vector3.Zero, Quaternion.Identity);
            rig.Settle();
        }
        // Here the writer is not the player written to: the stamp must name actor 1 as master,
        // although the properties belong to player 2.
        master.SetPlayerProperties(2, new() { ["byMaster"] = true });
        rig.Settle();

        // View ids come out as actor number times 1000 plus 1 for a first creation, so actor 2
        // creates 2001.
        string[] expected =
        [
            "room r1 by 1*", "player 1 p1 by 1*", "event 1 by 1*", "call Call1 by 1*", "instantiate 1001 by 1*",
            "room r2 by 2", "player 2 p2 by 2", "event 2 by 2", "call Call2 by 2", "instantiate 2001 by 2",
            "player 2 byMaster by 1*",
        ];
        // Calls to all and creations run on their sender at once, ahead of whatever was still on its way.
        Assert.Equal(expected.OrderBy(l => l), heardByMaster.OrderBy(l => l));
        // Sorting both sides ignores order but not number, so a line that is missing or heard
        // twice still fails.
        Assert.Equal(expected.OrderBy(l => l), heardByOther.OrderBy(l => l));
    }

    [Fact]
    public void A_late_joiner_hears_replays_with_the_stamps_of_when_they_were_sent_across_a_master_switch()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        a.Instantiate("Car", Vector3.Zero, Quaternion.Identity);
        b.Instantiate("Car", Vector3.Zero, Quaternion.Identity);
        a.SendRemoteCall(5, "FromMasterA", RemoteCallTarget.AllBuffered);
        b.SendRemoteCall(5, "FromB", RemoteCallTarget.OthersBuffered);
        rig.Settle();
        // Settling before and after the switch fixes which sends fall on which side of it, so the
        // expected stars are certain.
        a.SetMasterClient(2);
        rig.Settle();
        b.SendRemoteCall(5, "FromMasterB", RemoteCallTarget.AllBufferedViaServer);
        a.SendRemoteCall(5, "FromA", RemoteCallTarget.AllBuffered);
        rig.Settle();

        // Connected but not yet in the room, so the handlers are in place before joining sets off
        // the replays.
        var late = rig.Connected();
        var heard = StampsHeardBy(late);
        late.JoinOrCreateRoom("R", new RoomOptions());
        rig.Settle();

        // Order counts here, unlike in the unsorted traffic above: creations come first, then
        // calls as they were sent. FromMasterA keeps its star although actor 1 is no longer master
        // at replay, and FromA, sent after the switch, has none.
        Assert.Equal(
            ["instantiate 1001 by 1*", "instantiate 2001 by 2", "call FromMasterA by 1*", "call FromB by 2", "call FromMasterB by 2*", "call FromA by 1"],
            heard);
    }

    /// <summary>
    /// Each row holds a description, the raw message, and whether the server relays it. A row with
    /// false must cost its sender the connection.
    /// </summary>
    public static TheoryData<string, byte[], bool> Forgeries => new()
    {
        // Well-formed, with content dressed up as a master's stamp: relayed, stamped by the server.
        { "an event whose content looks like a stamp", Message(ClientOp.RaiseEvent, w =>
            {
                w.WriteByte(20);
                w.WriteByte((byte)EventReceivers.Others);
                w.WriteBool(true);
                w.WriteCount(0);
                // The same two values that WriteForgedStamp writes, but as ordinary event content,
                // which the server passes on without taking it for a stamp.
                w.WriteValue(new object?[] { 1, true });
            }), true },
        { "an event with a stamp where the relay carries one", Message(ClientOp.RaiseEvent, w =>
            {
                w.WriteByte(20);
                // In the row above the receivers follow the code directly; here the stamp takes
                // their place and pushes the later fields back.
                WriteForgedStamp(w);
                w.WriteByte((byte)EventReceivers.Others);
                w.WriteBool(true);
                w.WriteCount(0);
                w.WriteValue(1);
            }), false },
        { "a call with a stamp after its arguments", Message(ClientOp.RemoteCall, w =>
            {
                w.WriteInt(5);
                w.WriteString("Start");
                w.WriteByte((byte)RemoteCallTarget.OthersBuffered);
                w.WriteDouble(1);
                w.WriteValueArray([]);
                // The fields before this already form a whole call, so the refusal rests on the
                // surplus bytes at the end.
                WriteForgedStamp(w);
            }), false },
        { "a property write with a stamp before its table", Message(ClientOp.SetProperties, w =>
            {
                w.WriteInt(1);
                w.WriteInt(0);
                WriteForgedStamp(w);
                w.WriteTable(new PropertyTable { ["start"] = true });
                w.WriteBool(false);
            }), false },
        { "the server's own event message", Message((ClientOp)ServerOp.Event, w =>
            {
                // The op byte is cast from ServerOp, so a client sends what should only travel
                // from server to client.
                w.WriteByte(20);
                WriteForgedStamp(w);
                w.WriteValue(1);
            }), false },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Whatever_a_client_sends_the_stamp_is_the_servers(string what, byte[] forged, bool relayed)
    {
        using var rig = new LoopbackRig();
        var master = rig.InRoom("R");
        var other = rig.InRoom("R");
        var heard = StampsHeardBy(master);

        // Sent through the transport itself, so the client's own encoding has no say in the bytes.
        rig.TransportOf(other).Send(forged, Delivery.ReliableOrdered);
        rig.Settle();

        if (relayed)
        {
            // The content claimed actor 1 as master, yet the stamp shows the real sender, actor 2,
            // without a star.
            Assert.Equal(["event 20 by 2"], heard);
            Assert.True(other.InRoom, what);
        }
        else
        {
            Assert.Empty(heard);
            Assert.Equal(DisconnectCause.ProtocolViolation, other.LastDisconnectCause);
        }
    }

    /// <summary>
    /// Claims to be actor 1 acting as master, which is the other client in the room and not the one
    /// sending.
    /// </summary>
    private static void WriteForgedStamp(NetWriter w)
    {
        w.WriteInt(1);
        w.WriteBool(true);
    }

    private static byte[] Message(ClientOp op, Action<NetWriter> body)
    {
        var writer = new NetWriter();
        writer.WriteByte((byte)op);
        body(writer);
        return writer.ToArray();
    }

    [Fact]
    public void The_room_remembers_who_last_wrote_each_key_it_saw_written_and_forgets_a_deleted_one()
    {
        using var rig = new LoopbackRig();
        var master = rig.InRoom("R");
        var other = rig.InRoom("R");
        master.SetRoomProperties(new PropertyTable { ["A"] = 1, ["B"] = 2 });
        rig.Settle();
        other.SetRoomProperties(new PropertyTable { ["B"] = 3 });
        rig.Settle();
        // Joins after both writes of B, so it saw neither happen and its room knows no writer for
        // that key.
        var late = rig.InRoom("R");
        // A null value deletes the key, and its remembered writer must go with it.
        master.SetRoomProperties(new PropertyTable { ["A"] = null });
        rig.Settle();

        var room = other.CurrentRoom!;
        Assert.Null(room.WriterOf("A"));
        Assert.Equal(new SenderStamp(other.LocalPlayer.ActorNumber, false), room.WriterOf("B"));
        Assert.Null(late.CurrentRoom!.WriterOf("B"));
    }
}
