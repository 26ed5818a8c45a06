using System.Net;
using LiteNetLib;

namespace Velkor.Net.Bench;

/// <summary>
/// The ping-pong yardstick: LiteNetLib alone, sending every datagram straight back to its sender
/// on LiteNetLib's receive thread the moment it arrives, and waking the send thread at once. As
/// many instances on its port as the service runs sockets.
/// </summary>
internal sealed class BareEchoServer : IDisposable
{
    public const string Key = "bare-echo";

    private readonly NetManager[] _managers;

    public BareEchoServer(int sockets)
    {
        _managers = new NetManager[sockets];
        for (var i = 0; i < sockets; i++)
        {
            var manager = _managers[i] = CreateManager();
            manager.ReuseAddress = sockets > 1;
            var port = i == 0 ? 0 : _managers[0].LocalPort;
            if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port)) throw new InvalidOperationException("Cannot open the echo socket.");
        }
    }

    public IPEndPoint EndPoint => new(IPAddress.Loopback, _managers[0].LocalPort);

    public void Dispose()
    {
        foreach (var manager in _managers) manager.Stop(true);
    }

    private static NetManager CreateManager()
    {
        var listener = new EventBasedNetListener();
        NetManager? manager = null;
        listener.ConnectionRequestEvent += request =>
        {
            if (request.Data.GetString() == Key) request.Accept();
        };
        listener.NetworkReceiveEvent += (sender, reader, channel, method) =>
        {
            sender.Send(reader.GetRemainingBytesSpan(), channel, method);
            manager!.TriggerUpdate();
        };
        manager = BenchSockets.Create(listener);
        manager.UnsyncedEvents = true;
        return manager;
    }
}
