namespace Velkor.Net.Tests;

public class RobustnessTests
{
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
        writer.WriteUShort(200);
        SendRawFrom(rig, b, writer.ToArray());
        rig.Settle();

        Assert.Equal(["left 2"], log.Lines);
        Assert.Equal(DisconnectCause.ProtocolViolation, b.LastDisconnectCause);
        Assert.True(c.InRoom);
    }

    [Fact]
    public void Connections_beyond_the_limit_are_refused()
    {
        using var rig = new LoopbackRig(settings: new ServerSettings { MaxConnections = 1 });
        rig.Connected();
        var second = rig.NewClient();
        second.Connect("eu");
        rig.Settle();
        Assert.Equal(DisconnectCause.MaxCcuReached, second.LastDisconnectCause);
    }

    private static void SendRawFrom(LoopbackRig rig, NetClient client, byte[] message) => rig.TransportOf(client).Send(message, Delivery.ReliableOrdered);
}
