using System.Net;
using System.Net.Sockets;
using Velkor.Bench.Mayhem;

namespace Velkor.Game.Bench;

/// <summary>
/// Sits between one UDP client and the service on loopback and passes every datagram through
/// unchanged, counting the UDP payload bytes and datagrams each way: what the client's link
/// really carries, the transport's own headers, acknowledgements and keep-alives included.
/// </summary>
internal sealed class CountingUdpRelay : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket _back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Thread _upThread;
    private readonly Thread _downThread;
    private EndPoint? _client;
    private long _upBytes;
    private long _upDatagrams;
    private long _downBytes;
    private long _downDatagrams;
    private volatile bool _stopping;

    public CountingUdpRelay(int servicePort)
    {
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Connect(new IPEndPoint(IPAddress.Loopback, servicePort));
        _upThread = new Thread(PassUp) { IsBackground = true, Name = "relay up" };
        _downThread = new Thread(PassDown) { IsBackground = true, Name = "relay down" };
        _upThread.Start();
        _downThread.Start();
    }

    /// <summary>Where the client connects: "127.0.0.1:port".</summary>
    public string Endpoint => $"127.0.0.1:{((IPEndPoint)_front.LocalEndPoint!).Port}";

    public LinkCount Count => new(Interlocked.Read(ref _upBytes), Interlocked.Read(ref _upDatagrams),
        Interlocked.Read(ref _downBytes), Interlocked.Read(ref _downDatagrams));

    private void PassUp()
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (Receive(() => _front.ReceiveFrom(buffer, ref from)) is var length and >= 0)
        {
            Volatile.Write(ref _client, from);
            Interlocked.Add(ref _upBytes, length);
            Interlocked.Increment(ref _upDatagrams);
            Forward(() => _back.Send(buffer, length, SocketFlags.None));
        }
    }

    private void PassDown()
    {
        var buffer = new byte[65536];
        while (Receive(() => _back.Receive(buffer)) is var length and >= 0)
        {
            if (Volatile.Read(ref _client) is not { } client) continue;
            Interlocked.Add(ref _downBytes, length);
            Interlocked.Increment(ref _downDatagrams);
            Forward(() => _front.SendTo(buffer, length, SocketFlags.None, client));
        }
    }

    // A datagram's length, or -1 once the relay is closed; a refused send (the peer not up yet) only loses that datagram.
    private int Receive(Func<int> receive)
    {
        while (!_stopping)
        {
            try
            {
                return receive();
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused && !_stopping)
            {
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return -1;
            }
        }
        return -1;
    }

    private static void Forward(Func<int> send)
    {
        try
        {
            send();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _front.Dispose();
        _back.Dispose();
        _upThread.Join();
        _downThread.Join();
    }
}
