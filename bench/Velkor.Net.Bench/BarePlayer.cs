using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Velkor.Net.Bench;

/// <summary>A player on the bare relay: a LiteNetLib connection that names its room when connecting, then sends raw datagrams.</summary>
internal sealed class BarePlayer : IBenchPlayer
{
    private readonly NetManager _manager;
    private readonly NetPeer? _peer;
    private bool _connected;

    public BarePlayer(IPEndPoint server, int room, DeliverySink sink)
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => _connected = true;
        listener.PeerDisconnectedEvent += (_, _) => _connected = false;
        listener.NetworkReceiveEvent += (_, reader, _, _) => sink.Received(reader.GetRemainingBytesSpan());
        _manager = BenchSockets.ClientManager(listener);
        var hello = new NetDataWriter();
        hello.Put(BareRelayServer.Key);
        hello.Put(room);
        _peer = _manager.Connect(server, hello);
    }

    public bool Ready => _connected;

    public void Pump(float elapsedMs)
    {
        _manager.PollEvents();
        _manager.ManualUpdate(elapsedMs);
    }

    public void Send(ReadOnlySpan<byte> payload) => _peer?.Send(payload, 1, DeliveryMethod.Sequenced);

    public void Dispose() => _manager.Stop(true);
}
