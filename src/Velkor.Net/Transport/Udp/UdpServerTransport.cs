using System.Net;
using System.Net.Sockets;

namespace Velkor.Net;

/// <summary>
/// Server transport over LiteNetLib. LiteNetLib's threads put what arrives in one inbox and wake
/// the owner (see <see cref="WakeOnArrival"/>), which takes it on its own thread. What is sent
/// goes out at the next <see cref="Flush"/>, which a receive loop does when the inbox runs dry,
/// not on LiteNetLib's own send timer.
/// </summary>
/// <remarks>
/// A busy server spends most of its time in LiteNetLib's send thread, one per instance. With
/// <see cref="UdpSettings.ServerSockets"/> above one, several instances share the port (Linux
/// spreads clients over them by address) so that sending runs on as many threads.
/// </remarks>
public sealed class UdpServerTransport : IServerTransport
{
    private readonly UdpServerSocket[] _sockets;
    private readonly UdpInbox _events = new(UdpInbox.ServerBuffersPerSize);

    /// <summary>Listens on <paramref name="port"/> of the IPv4 <paramref name="bindAddress"/>, or of every interface when null.</summary>
    public UdpServerTransport(int port, UdpSettings? settings = null, IPAddress? bindAddress = null)
    {
        if (bindAddress is { AddressFamily: not AddressFamily.InterNetwork })
            throw new ArgumentException($"UDP listens on an IPv4 address, not {bindAddress}", nameof(bindAddress));
        settings ??= new UdpSettings();
        if (settings.ServerSockets is < 1 or > UdpSettings.MaxServerSockets)
            throw new ArgumentException($"Between 1 and {UdpSettings.MaxServerSockets} server sockets, not {settings.ServerSockets}", nameof(settings));
        // Elsewhere a second socket on the port would take traffic away from the first rather than share it.
        var count = OperatingSystem.IsLinux() ? settings.ServerSockets : 1;
        // Sockets that share a port would let a second server join one already running unnoticed,
        // splitting its clients: the port must be free, as a lone socket would find it.
        if (count > 1) port = FreePort(bindAddress ?? IPAddress.Any, port);
        _sockets = new UdpServerSocket[count];
        for (var i = 0; i < count; i++)
        {
            _sockets[i] = new UdpServerSocket(i, count, settings, _events);
            // The first binds the port asked for (perhaps an ephemeral one); the others join it.
            if (_sockets[i].Start(bindAddress, i == 0 ? port : Port)) continue;
            foreach (var socket in _sockets.Take(i + 1)) socket.Dispose();
            throw new InvalidOperationException($"Cannot listen on UDP port {port}.");
        }
    }

    /// <summary>The port actually bound (useful when 0 asked for an ephemeral one).</summary>
    public int Port => _sockets[0].Port;

    public void Send(int connectionId, ReadOnlySpan<byte> message, Delivery delivery) =>
        SocketOf(connectionId).Send(connectionId, message, delivery);

    public void Close(int connectionId, byte reason) => SocketOf(connectionId).Close(connectionId, reason);

    public bool TryReceive(out TransportEvent transportEvent)
    {
        if (_events.TryTake(out transportEvent)) return true;
        // What arrived is handled: what answered it goes out now.
        Flush();
        return false;
    }

    public void WakeOnArrival(Action wake) => _events.Arrived = wake;

    public void TakeOnArrival(IArrivalSink sink) => _events.Sink = sink;

    public void Flush()
    {
        foreach (var socket in _sockets) socket.Flush();
    }

    public void Dispose()
    {
        foreach (var socket in _sockets) socket.Dispose();
        _events.Clear();
    }

    /// <summary>The port, or an ephemeral one for 0, checked free by binding it alone for a moment.</summary>
    private static int FreePort(IPAddress address, int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
        }
        catch (SocketException e)
        {
            throw new InvalidOperationException($"Cannot listen on UDP port {port}: {e.SocketErrorCode}.", e);
        }
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private UdpServerSocket SocketOf(int connectionId) => _sockets[UdpServerSocket.IndexOf(connectionId, _sockets.Length)];
}
