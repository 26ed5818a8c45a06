using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Velkor.Net.Tests;

/// <summary>
/// A burst of real UDP connections that complete the transport handshake from ports of their own
/// and never say hello. The server's clock stands still, so no deadline frees anything: a real
/// client gets in only if the silent connections hold no player slot.
/// </summary>
public sealed class UdpAdmissionTests : IDisposable
{
    private const int SilentCount = 200;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly UdpServerTransport _transport = new(0);
    private readonly NetServer _server;
    private readonly ManualClock _clock = new(100);
    private readonly List<NetManager> _silent = [];
    private NetClient? _client;

    public UdpAdmissionTests() => _server = new NetServer(_transport, _clock, new ServerSettings { MaxPlayers = 1 });

    [Fact]
    public void A_real_client_gets_in_while_a_burst_of_silent_connections_is_still_open()
    {
        var server = new IPEndPoint(IPAddress.Loopback, _transport.Port);
        for (var i = 0; i < SilentCount; i++)
        {
            // Manual mode: no threads of its own, the test pumps it.
            var manager = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
            Assert.True(manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0, manualMode: true));
            manager.Connect(server, new UdpSettings().ConnectionKey);
            _silent.Add(manager);
        }
        Until(() => _server.PendingCount == SilentCount);

        _client = new NetClient(new UdpClientTransport(), _clock, new ClientSettings { Endpoint = $"127.0.0.1:{_transport.Port}" });
        _client.Connect("eu");
        Until(() => _client.IsConnectedAndReady || _client.State == ClientState.Disconnected);

        Assert.True(_client.IsConnectedAndReady, $"refused: {_client.LastDisconnectCause}");
        Assert.Equal((SilentCount, 1), (_server.PendingCount, _server.PlayerCount));
        Assert.All(_silent, m => Assert.Equal(1, m.ConnectedPeersCount));
    }

    public void Dispose()
    {
        _client?.Dispose();
        foreach (var manager in _silent) manager.Stop(false);
        _server.Dispose();
    }

    private void Until(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        while (!condition())
        {
            Assert.True(watch.Elapsed < Timeout, "Timed out waiting on the UDP link.");
            var elapsedMs = (float)(watch.Elapsed - last).TotalMilliseconds;
            last = watch.Elapsed;
            _server.Poll();
            _client?.Service();
            foreach (var manager in _silent)
            {
                manager.PollEvents();
                manager.ManualUpdate(elapsedMs);
            }
            // Real sockets: give the network threads a moment rather than spinning.
            Thread.Sleep(1);
        }
    }
}
