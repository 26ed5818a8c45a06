using LiteNetLib;

namespace Velkor.Net;

/// <summary>
/// Server transport over LiteNetLib. Nothing runs behind the owner's back: LiteNetLib's events
/// are collected when the owner polls, on the owner's thread.
/// </summary>
public sealed class UdpServerTransport : IServerTransport
{
    private readonly NetManager _manager;
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly Queue<TransportEvent> _events = new();

    public UdpServerTransport(int port, UdpSettings? settings = null)
    {
        settings ??= new UdpSettings();
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => request.AcceptIfKey(settings.ConnectionKey);
        listener.PeerConnectedEvent += peer =>
        {
            _peers[peer.Id] = peer;
            _events.Enqueue(new TransportEvent(TransportEventKind.Connected, peer.Id));
        };
        listener.NetworkReceiveEvent += (peer, reader, _, _) =>
            _events.Enqueue(new TransportEvent(TransportEventKind.Data, peer.Id, reader.GetRemainingBytes()));
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (!_peers.Remove(peer.Id)) return;
            _events.Enqueue(new TransportEvent(TransportEventKind.Disconnected, peer.Id,
                Reason: info.Reason == DisconnectReason.Timeout ? TransportCloseReason.Timeout : TransportCloseReason.ClosedByRemote));
        };
        _manager = UdpChannels.CreateManager(listener, settings);
        if (!_manager.Start(port)) throw new InvalidOperationException($"Cannot listen on UDP port {port}.");
    }

    /// <summary>The port actually bound (useful when 0 asked for an ephemeral one).</summary>
    public int Port => _manager.LocalPort;

    public void Send(int connectionId, ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (!_peers.TryGetValue(connectionId, out var peer)) return;
        var (channel, method) = UdpChannels.For(delivery);
        UdpSend.Try(peer, message, channel, method);
    }

    public void Close(int connectionId, byte reason)
    {
        if (_peers.Remove(connectionId, out var peer)) _manager.DisconnectPeer(peer, [reason]);
    }

    public bool TryReceive(out TransportEvent transportEvent)
    {
        if (_events.Count == 0) _manager.PollEvents();
        return _events.TryDequeue(out transportEvent);
    }

    public void Dispose()
    {
        foreach (var peer in _peers.Values.ToList()) _manager.DisconnectPeer(peer, [(byte)CloseReason.Shutdown]);
        _peers.Clear();
        _manager.Stop(true);
    }
}
