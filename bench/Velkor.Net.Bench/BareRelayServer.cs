using System.Collections.Concurrent;
using System.Net;
using LiteNetLib;

namespace Velkor.Net.Bench;

/// <summary>
/// The yardstick: LiteNetLib alone, forwarding every datagram to the other members of its
/// sender's room the moment it arrives, on LiteNetLib's receive thread. It runs as many LiteNetLib
/// instances on its port as the service does (each with its own send thread; Linux spreads
/// clients over them by address), and like the service's transport it wakes the instances it
/// sent on at once, so neither side waits for LiteNetLib's send timer.
/// </summary>
internal sealed class BareRelayServer : IDisposable
{
    public const string Key = "bare-relay";

    private readonly NetManager[] _managers;
    private readonly object _gate = new();
    private readonly Dictionary<int, Room> _rooms = [];
    private readonly ConcurrentDictionary<(int Socket, int Peer), Room> _roomOfPeer = [];

    public BareRelayServer(int sockets)
    {
        _managers = new NetManager[sockets];
        for (var i = 0; i < sockets; i++)
        {
            _managers[i] = CreateManager(i);
            // Instances that share a port must all say so before binding.
            _managers[i].ReuseAddress = sockets > 1;
            var port = i == 0 ? 0 : _managers[0].LocalPort;
            if (!_managers[i].Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port)) throw new InvalidOperationException("Cannot open the relay socket.");
        }
    }

    public IPEndPoint EndPoint => new(IPAddress.Loopback, _managers[0].LocalPort);

    public void Dispose()
    {
        foreach (var manager in _managers) manager.Stop(true);
    }

    private NetManager CreateManager(int socket)
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request =>
        {
            if (request.Data.GetString() != Key) return;
            var number = request.Data.GetInt();
            var peer = request.Accept();
            lock (_gate)
            {
                if (!_rooms.TryGetValue(number, out var room)) _rooms[number] = room = new Room();
                room.Members = [.. room.Members, new Member(peer, socket)];
                _roomOfPeer[(socket, peer.Id)] = room;
            }
        };
        listener.NetworkReceiveEvent += (sender, reader, channel, method) =>
        {
            if (!_roomOfPeer.TryGetValue((socket, sender.Id), out var room)) return;
            var data = reader.GetRemainingBytesSpan();
            Span<bool> sentOn = stackalloc bool[_managers.Length];
            foreach (var member in room.Members)
            {
                if (member.Peer == sender) continue;
                member.Peer.Send(data, channel, method);
                sentOn[member.Socket] = true;
            }
            for (var i = 0; i < sentOn.Length; i++)
                if (sentOn[i]) _managers[i].TriggerUpdate();
        };
        var manager = BenchSockets.Create(listener);
        manager.UnsyncedEvents = true;
        return manager;
    }

    private sealed class Room
    {
        // Replaced whole under the gate, read without it.
        public volatile Member[] Members = [];
    }

    private readonly record struct Member(NetPeer Peer, int Socket);
}
