using System.Net;
using LiteNetLib;

namespace Velkor.Net.Bench;

/// <summary>
/// The yardstick: LiteNetLib alone, forwarding every datagram to the other members of its
/// sender's room, polled on its own thread at the same cadence as the service. It runs as many
/// LiteNetLib instances on its port as the service does (each with its own send thread; Linux
/// spreads clients over them by address), and like the service's transport it wakes the instances
/// it sent on right after a poll, so neither side waits for LiteNetLib's send timer.
/// </summary>
internal sealed class BareRelayServer : IDisposable
{
    public const string Key = "bare-relay";

    private readonly NetManager[] _managers;
    private readonly bool[] _sentOn;
    private readonly Dictionary<int, List<Member>> _rooms = [];
    private readonly Dictionary<(int Socket, int Peer), List<Member>> _roomOfPeer = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    public BareRelayServer(TimeSpan pollInterval, int sockets)
    {
        _managers = new NetManager[sockets];
        _sentOn = new bool[sockets];
        for (var i = 0; i < sockets; i++)
        {
            _managers[i] = CreateManager(i);
            // Instances that share a port must all say so before binding.
            _managers[i].ReuseAddress = sockets > 1;
            var port = i == 0 ? 0 : _managers[0].LocalPort;
            if (!_managers[i].Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port)) throw new InvalidOperationException("Cannot open the relay socket.");
        }
        _thread = new Thread(() =>
        {
            while (!_stop.IsCancellationRequested)
            {
                foreach (var manager in _managers) manager.PollEvents();
                for (var i = 0; i < _managers.Length; i++)
                {
                    if (!_sentOn[i]) continue;
                    _sentOn[i] = false;
                    _managers[i].TriggerUpdate();
                }
                _stop.Token.WaitHandle.WaitOne(pollInterval);
            }
        }) { IsBackground = true, Name = "bare relay" };
        _thread.Start();
    }

    public IPEndPoint EndPoint => new(IPAddress.Loopback, _managers[0].LocalPort);

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join();
        foreach (var manager in _managers) manager.Stop(true);
    }

    private NetManager CreateManager(int socket)
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request =>
        {
            if (request.Data.GetString() != Key) return;
            var room = request.Data.GetInt();
            var peer = request.Accept();
            if (!_rooms.TryGetValue(room, out var members)) _rooms[room] = members = [];
            members.Add(new Member(peer, socket));
            _roomOfPeer[(socket, peer.Id)] = members;
        };
        listener.NetworkReceiveEvent += (sender, reader, channel, method) =>
        {
            if (!_roomOfPeer.TryGetValue((socket, sender.Id), out var members)) return;
            var data = reader.GetRemainingBytesSpan();
            foreach (var member in members)
            {
                if (member.Peer == sender) continue;
                member.Peer.Send(data, channel, method);
                _sentOn[member.Socket] = true;
            }
        };
        return BenchSockets.Create(listener);
    }

    private readonly record struct Member(NetPeer Peer, int Socket);
}
