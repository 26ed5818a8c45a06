using LiteNetLib;

namespace Velkor.Net;

/// <summary>
/// Server transport over LiteNetLib. Nothing runs behind the owner's back: LiteNetLib's events
/// are collected when the owner polls, on the owner's thread. One receive loop takes one batch of
/// LiteNetLib's events; what the owner sends while handling it goes out as soon as the loop ends,
/// not on LiteNetLib's own send timer.
/// </summary>
public sealed class UdpServerTransport : IServerTransport
{
    private readonly NetManager _manager;
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly UdpInbox _events = new(UdpInbox.ServerBuffersPerSize);
    private bool _batchTaken;
    private bool _unflushed;

    /// <summary>Listens on <paramref name="port"/> of the IPv4 <paramref name="bindAddress"/>, or of every interface when null.</summary>
    public UdpServerTransport(int port, UdpSettings? settings = null, System.Net.IPAddress? bindAddress = null)
    {
        if (bindAddress is { AddressFamily: not System.Net.Sockets.AddressFamily.InterNetwork })
            throw new ArgumentException($"UDP listens on an IPv4 address, not {bindAddress}", nameof(bindAddress));
        settings ??= new UdpSettings();
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => request.AcceptIfKey(settings.ConnectionKey);
        listener.PeerConnectedEvent += peer =>
        {
            _peers[peer.Id] = peer;
            _events.Add(new TransportEvent(TransportEventKind.Connected, peer.Id));
        };
        listener.NetworkReceiveEvent += (peer, reader, _, _) => _events.AddData(peer.Id, reader.GetRemainingBytesSpan());
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (!_peers.Remove(peer.Id)) return;
            _events.Add(new TransportEvent(TransportEventKind.Disconnected, peer.Id,
                Reason: info.Reason == DisconnectReason.Timeout ? TransportCloseReason.Timeout : TransportCloseReason.ClosedByRemote));
        };
        _manager = UdpChannels.CreateManager(listener, settings);
        // A bound IPv4 address means that address only: no IPv6 socket beside it.
        if (bindAddress is not null) _manager.IPv6Enabled = false;
        var started = bindAddress is null
            ? _manager.Start(port)
            : _manager.Start(bindAddress, System.Net.IPAddress.IPv6Any, port);
        if (!started) throw new InvalidOperationException($"Cannot listen on UDP port {port}.");
    }

    /// <summary>The port actually bound (useful when 0 asked for an ephemeral one).</summary>
    public int Port => _manager.LocalPort;

    public void Send(int connectionId, ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (!_peers.TryGetValue(connectionId, out var peer)) return;
        var (channel, method) = UdpChannels.For(delivery);
        UdpSend.Try(peer, message, channel, method);
        _unflushed = true;
    }

    public void Close(int connectionId, byte reason)
    {
        if (_peers.Remove(connectionId, out var peer)) _manager.DisconnectPeer(peer, [reason]);
    }

    public bool TryReceive(out TransportEvent transportEvent)
    {
        if (_events.Count == 0 && !_batchTaken)
        {
            _manager.PollEvents();
            _batchTaken = true;
        }
        if (_events.TryTake(out transportEvent)) return true;
        // The batch is handled: what answered it goes out now, and the next call takes a new batch.
        _batchTaken = false;
        Flush();
        return false;
    }

    public void Dispose()
    {
        foreach (var peer in _peers.Values.ToList()) _manager.DisconnectPeer(peer, [(byte)CloseReason.Shutdown]);
        _peers.Clear();
        _events.Clear();
        _manager.Stop(true);
    }

    // Wakes LiteNetLib's logic thread to send the queued packets now rather than on its next timer tick.
    private void Flush()
    {
        if (!_unflushed) return;
        _unflushed = false;
        _manager.TriggerUpdate();
    }
}
