using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Velkor.Net.Bench;

/// <summary>A player on a bare server: a LiteNetLib connection that names the server's key and its room when connecting, then sends raw datagrams.</summary>
internal sealed class BarePlayer : IBenchPlayer
{
    private readonly NetManager _manager;
    private readonly NetPeer? _peer;
    private readonly (byte Channel, DeliveryMethod Method) _delivery;
    private bool _connected;
    private bool _replied;

    /// <param name="pingPong">Pings go reliably, as the service's events do, so a lost one cannot stall its client.</param>
    public BarePlayer(IPEndPoint server, string key, int room, DeliverySink sink, bool pingPong = false)
    {
        _delivery = UdpChannels.For(pingPong ? Delivery.ReliableOrdered : Delivery.UnreliableSequenced);
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => _connected = true;
        listener.PeerDisconnectedEvent += (_, _) => _connected = false;
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            sink.Received(reader.GetRemainingBytesSpan());
            _replied = true;
        };
        _manager = BenchSockets.ClientManager(listener);
        var hello = new NetDataWriter();
        hello.Put(key);
        hello.Put(room);
        _peer = _manager.Connect(server, hello);
    }

    public bool Ready => _connected;

    public void Receive() => _manager.PollEvents();

    public bool TakeReply()
    {
        var replied = _replied;
        _replied = false;
        return replied;
    }

    public void Transmit(float elapsedMs) => _manager.ManualUpdate(elapsedMs);

    public void Send(ReadOnlySpan<byte> payload) => _peer?.Send(payload, _delivery.Channel, _delivery.Method);

    public void Dispose() => _manager.Stop(true);
}
