using System.Net;
using LiteNetLib;

namespace Velkor.Net.Bench;

/// <summary>
/// A client transport over LiteNetLib without background threads, so that one bench thread can
/// drive many connections. Speaks what the service's UDP transport speaks: operations reliable
/// on channel 0, streams sequenced on channel 1.
/// </summary>
internal sealed class ManualUdpClientTransport : IClientTransport
{
    private readonly NetManager _manager;
    private readonly UdpInbox _events = new();
    private readonly string _key;
    private NetPeer? _peer;

    public ManualUdpClientTransport(string key)
    {
        _key = key;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += peer => _events.Add(new TransportEvent(TransportEventKind.Connected, peer.Id));
        listener.NetworkReceiveEvent += (peer, reader, _, _) => _events.AddData(peer.Id, reader.GetRemainingBytesSpan());
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            _peer = null;
            _events.Add(new TransportEvent(TransportEventKind.Disconnected, peer.Id, Reason: TransportCloseReason.ClosedByRemote));
        };
        _manager = BenchSockets.ClientManager(listener);
    }

    public void Connect(string endpoint)
    {
        var colon = endpoint.LastIndexOf(':');
        _peer = _manager.Connect(new IPEndPoint(IPAddress.Parse(endpoint[..colon]), int.Parse(endpoint[(colon + 1)..])), _key);
    }

    public void Send(ReadOnlySpan<byte> message, Delivery delivery)
    {
        var (channel, method) = UdpChannels.For(delivery);
        _peer?.Send(message, channel, method);
    }

    public void Disconnect()
    {
        if (_peer is { } peer) _manager.DisconnectPeer(peer);
        _peer = null;
    }

    public bool TryReceive(out TransportEvent transportEvent)
    {
        if (_events.Count == 0) _manager.PollEvents();
        return _events.TryTake(out transportEvent);
    }

    /// <summary>Sends what LiteNetLib has queued and runs its timers.</summary>
    public void Update(float elapsedMs) => _manager.ManualUpdate(elapsedMs);

    public void Dispose() => _manager.Stop(true);
}
