/*
 * Sends the server bytes that break the protocol or its size limit and checks that the sender
 * alone is disconnected while the room carries on. The messages either go over a bare transport
 * connection that never said hello, or over the transport of a client already seated, past
 * NetClient's own encoding. The tests then look at both sides: the reason the sender was given,
 * and what the other members still see.
 */
using System.Globalization;

namespace Velkor.Net.Tests;

public class RobustnessTests
{
    /// <summary>
    /// Each entry is sent as the first message on a fresh connection. The last is the oversized
    /// case, at 71,680 bytes.
    /// </summary>
    public static TheoryData<byte[]> BadMessages => new()
    {
        Array.Empty<byte>(),
        new byte[] { 0xFF },
        new byte[] { 5, 0, 200, 200 },
        new byte[] { 2, 1, 2, 3 },
        new byte[] { 1, 1, 2, 0, (byte)'e', (byte)'u', 0, 0, 99 },
        new byte[70 * 1024],
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_malformed_or_oversized_message_closes_only_that_connection(byte[] message)
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var raw = rig.Network.CreateClient();
        raw.Connect(LoopbackRig.Endpoint);
        rig.Settle();
        // The connected event has to be taken off the queue first, otherwise the receive after the
        // bad message would return it instead of the disconnect.
        Assert.True(raw.TryReceive(out var up) && up.Kind == TransportEventKind.Connected);

        raw.Send(message, Delivery.ReliableOrdered);
        rig.Settle();

        Assert.True(raw.TryReceive(out var down));
        Assert.Equal(TransportEventKind.Disconnected, down.Kind);
        Assert.Equal((byte)CloseReason.ProtocolError, down.RemoteReason);
        Assert.Contains(rig.ServerLog, l => l.Contains("malformed message", StringComparison.Ordinal));
        a.RaiseEvent(1, "still here");
        rig.Settle();
        Assert.True(b.InRoom);
        // The two members remain and the raw connection is gone from the count.
        Assert.Equal(2, rig.Server.ConnectionCount);
    }

    [Fact]
    public void A_malformed_message_inside_a_room_removes_that_player_only()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var c = rig.InRoom("R");
        var log = new Recorder(a);

        // A property write whose table claims more entries than it holds.
        var writer = new NetWriter();
        writer.WriteByte((byte)ClientOp.SetProperties);
        writer.WriteInt(1);
        writer.WriteInt(0);
        // Announces 200 entries and then ends, so the reader runs out of bytes at the first one.
        writer.WriteUShort(200);
        SendRawFrom(rig, b, writer.ToArray());
        rig.Settle();

        // Actor 2 is b. The exact match also shows that a got no property update from the broken
        // write.
        Assert.Equal(["left 2"], log.Lines);
        Assert.Equal(DisconnectCause.ProtocolViolation, b.LastDisconnectCause);
        Assert.True(c.InRoom);
    }

    [Fact]
    public void A_property_write_too_large_to_echo_closes_its_sender_and_changes_nothing()
    {
        const int messageLimit = 1024;
        using var rig = new LoopbackRig(settings: new ServerSettings { Limits = CodecLimits.Default with { MaxMessageBytes = messageLimit } });
        // "k" is the witness: the write below tries to delete it, so finding it afterwards proves
        // that nothing was applied.
        var a = rig.InRoom("R", options: new RoomOptions { CustomProperties = new() { ["k"] = 1 } });
        var b = rig.InRoom("R");

        // Deletions cost the room nothing, so only the echo, a few bytes longer than the write, is too large.
        var deletions = new PropertyTable { ["k"] = null };
        // Each key has 120 + 3 = 123 characters and costs 126 bytes, 882 for all seven. The number
        // at the end keeps the keys distinct.
        for (var i = 0; i < 7; i++) deletions[new string('x', 120) + i.ToString("D3", CultureInfo.InvariantCulture)] = null;
        // An entry costs its key plus three bytes: pad the last key so that the write fills the limit exactly.
        var padding = messageLimit - WriteOf(deletions).Length - 3 - "pad".Length;
        deletions["pad" + new string('y', padding)] = null;
        var write = WriteOf(deletions);
        // Guards the setup: one byte more and the write itself would be over the limit, noticeably
        // less and its echo would fit, and neither is the case under test.
        Assert.Equal(messageLimit, write.Length);
        SendRawFrom(rig, b, write);
        rig.Settle();

        Assert.Equal(DisconnectCause.ProtocolViolation, b.LastDisconnectCause);
        // A new member receives the room's state from the server, while a shows what was
        // broadcast, so the two checks cover both copies.
        var late = rig.InRoom("R");
        Assert.Equal(1, a.CurrentRoom!.CustomProperties["k"]);
        Assert.Equal(1, late.CurrentRoom!.CustomProperties["k"]);
    }

    /// <summary>
    /// Builds the property write by hand, so that its exact length can be measured and its bytes
    /// sent unchanged.
    /// </summary>
    private static byte[] WriteOf(PropertyTable properties)
    {
        var writer = new NetWriter();
        writer.WriteByte((byte)ClientOp.SetProperties);
        writer.WriteInt(1);
        writer.WriteInt(0);
        writer.WriteTable(properties);
        writer.WriteBool(false);
        return writer.ToArray();
    }

    /// <summary>
    /// Uses the connection the client already has, so the server takes the bytes as coming from
    /// that seated player.
    /// </summary>
    private static void SendRawFrom(LoopbackRig rig, NetClient client, byte[] message) => rig.TransportOf(client).Send(message, Delivery.ReliableOrdered);
}
