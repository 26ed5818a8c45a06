using System.Collections.Concurrent;
using System.Net;
using LiteNetLib;

namespace Velkor.Net;

/// <summary>
/// One LiteNetLib instance of a server transport, with its own receive and send threads. Its
/// events go to the transport's inbox as they arrive, on LiteNetLib's threads, under connection
/// ids that name the socket as well as the connection, so several sockets can share one inbox.
/// LiteNetLib reuses its peer ids; ours are counted afresh for every connection, so that news of
/// a closed connection can never be taken for its successor's. Sends, closes and flushes may
/// come from any thread.
/// </summary>
internal sealed class UdpServerSocket : IDisposable
{
    private readonly NetManager _manager;
    private readonly ConcurrentDictionary<int, NetPeer> _peers = [];
    private readonly int _index;
    private readonly int _count;
    private readonly int _serials;
    private int _lastSerial;
    private int _unflushed;

    /// <param name="index">This socket's place among the <paramref name="count"/> that share the port.</param>
    public UdpServerSocket(int index, int count, UdpSettings settings, UdpInbox inbox)
    {
        _index = index;
        _count = count;
        // Serials wrap only after some two billion connections, long after their first holders left.
        _serials = int.MaxValue / count;
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => request.AcceptIfKey(settings.ConnectionKey);
        listener.PeerConnectedEvent += peer =>
        {
            var id = NextConnectionId();
            peer.Tag = id;
            _peers[id] = peer;
            inbox.Add(new TransportEvent(TransportEventKind.Connected, id));
        };
        listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            if (peer.Tag is int id) inbox.AddData(id, reader.GetRemainingBytesSpan());
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer.Tag is not int id || !_peers.TryRemove(id, out _)) return;
            inbox.Add(new TransportEvent(TransportEventKind.Disconnected, id,
                Reason: info.Reason == DisconnectReason.Timeout ? TransportCloseReason.Timeout : TransportCloseReason.ClosedByRemote));
        };
        _manager = UdpChannels.CreateManager(listener, settings);
        // Each arrival reaches the inbox at once, waking the server, rather than at its next poll.
        _manager.UnsyncedEvents = true;
        // Sockets that share a port must all say so before binding; a lone socket keeps the port to itself.
        _manager.ReuseAddress = count > 1;
    }

    public int Port => _manager.LocalPort;

    /// <summary>Binds the IPv4 <paramref name="bindAddress"/>, or every interface when null.</summary>
    public bool Start(IPAddress? bindAddress, int port)
    {
        // A bound IPv4 address means that address only: no IPv6 socket beside it.
        if (bindAddress is not null) _manager.IPv6Enabled = false;
        return bindAddress is null ? _manager.Start(port) : _manager.Start(bindAddress, IPAddress.IPv6Any, port);
    }

    /// <summary>Which socket of <paramref name="count"/> owns a connection id.</summary>
    public static int IndexOf(int connectionId, int count) => connectionId % count;

    public void Send(int connectionId, ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (!_peers.TryGetValue(connectionId, out var peer)) return;
        var (channel, method) = UdpChannels.For(delivery);
        UdpSend.Try(peer, message, channel, method);
        Volatile.Write(ref _unflushed, 1);
    }

    public void Close(int connectionId, byte reason)
    {
        if (_peers.TryRemove(connectionId, out var peer)) _manager.DisconnectPeer(peer, [reason]);
    }

    /// <summary>Wakes LiteNetLib's send thread to send the queued packets now rather than on its next timer tick.</summary>
    public void Flush()
    {
        if (Interlocked.Exchange(ref _unflushed, 0) == 0) return;
        _manager.TriggerUpdate();
    }

    public void Dispose()
    {
        foreach (var peer in _peers.Values.ToList()) _manager.DisconnectPeer(peer, [(byte)CloseReason.Shutdown]);
        _peers.Clear();
        _manager.Stop(true);
    }

    private int NextConnectionId() => (int)((uint)Interlocked.Increment(ref _lastSerial) % (uint)_serials) * _count + _index;
}
