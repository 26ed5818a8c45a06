using System.Net;
using LiteNetLib;

namespace Velkor.Net.Bench;

/// <summary>
/// The yardstick: LiteNetLib alone, forwarding every datagram to the other members of its
/// sender's room, polled on its own thread at the same cadence as the service. Like the service's
/// transport, it wakes LiteNetLib to send right after a poll that relayed something, so neither
/// side waits for LiteNetLib's send timer.
/// </summary>
internal sealed class BareRelayServer : IDisposable
{
    public const string Key = "bare-relay";

    private readonly NetManager _manager;
    private readonly Dictionary<int, List<NetPeer>> _rooms = [];
    private readonly Dictionary<int, List<NetPeer>> _roomOfPeer = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private bool _relayed;

    public BareRelayServer(TimeSpan pollInterval)
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request =>
        {
            if (request.Data.GetString() != Key) return;
            var room = request.Data.GetInt();
            var peer = request.Accept();
            if (!_rooms.TryGetValue(room, out var members)) _rooms[room] = members = [];
            members.Add(peer);
            _roomOfPeer[peer.Id] = members;
        };
        listener.NetworkReceiveEvent += (sender, reader, channel, method) =>
        {
            if (!_roomOfPeer.TryGetValue(sender.Id, out var members)) return;
            var data = reader.GetRemainingBytesSpan();
            foreach (var member in members)
                if (member != sender) member.Send(data, channel, method);
            _relayed = true;
        };
        _manager = BenchSockets.Create(listener);
        if (!_manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0)) throw new InvalidOperationException("Cannot open the relay socket.");
        _thread = new Thread(() =>
        {
            while (!_stop.IsCancellationRequested)
            {
                _manager.PollEvents();
                if (_relayed) _manager.TriggerUpdate();
                _relayed = false;
                _stop.Token.WaitHandle.WaitOne(pollInterval);
            }
        }) { IsBackground = true, Name = "bare relay" };
        _thread.Start();
    }

    public IPEndPoint EndPoint => new(IPAddress.Loopback, _manager.LocalPort);

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join();
        _manager.Stop(true);
    }
}
