/*
 * Covers starting and stopping a ServiceHost: ports are released on dispose, a failed start gives
 * a clear reason and holds nothing, and connected clients learn of a shutdown. The tests use real
 * loopback sockets, with HostFixture supplying options and log. Hosts expected to fail are built
 * directly from those options, so the fixture's own host stays apart.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Velkor.Net;

namespace Velkor.Hosting.Tests;

public class LifecycleTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Dispose_frees_both_ports_for_a_new_host()
    {
        using var fixture = new HostFixture();
        int udpPort, httpPort;
        // The block ends the first host before the second asks for the same ports, so the numbers
        // are copied out beforehand.
        using (var first = new ServiceHost(fixture.Options(), fixture.Log.Enqueue))
        {
            await first.StartAsync();
            udpPort = first.UdpPort;
            httpPort = first.HttpPort;
            using var response = await fixture.Http.GetAsync(first.ConfigUrl);
            response.EnsureSuccessStatusCode();
        }

        var second = await fixture.StartAsync(udpPort, httpPort);

        Assert.Equal((udpPort, httpPort), (second.UdpPort, second.HttpPort));
        using var again = await fixture.GetConfigAsync();
        again.EnsureSuccessStatusCode();
    }

    [Fact]
    public async Task A_taken_port_fails_the_start_without_holding_the_other_port()
    {
        using var fixture = new HostFixture();
        var running = await fixture.StartAsync();
        var (freeUdp, freeTcp) = (FreeUdpPort(), FreeTcpPort());

        // A separate log keeps the lines of the running host out of the check that the failed
        // starts wrote nothing.
        var log = new ConcurrentQueue<string>();
        // Here the UDP port is free and the TCP port taken; the next block turns this round, so
        // each kind of failure is met with the other port available.
        using (var clash = new ServiceHost(fixture.Options(freeUdp, running.HttpPort), log.Enqueue))
        {
            var refused = await Assert.ThrowsAsync<ServiceStartException>(() => clash.StartAsync());
            Assert.StartsWith($"cannot open TCP port {running.HttpPort} on 127.0.0.1 for the configuration over HTTP: ", refused.Message);
        }
        using (var clash = new ServiceHost(fixture.Options(running.UdpPort, freeTcp), log.Enqueue))
        {
            var refused = await Assert.ThrowsAsync<ServiceStartException>(() => clash.StartAsync());
            Assert.StartsWith($"cannot open UDP port {running.UdpPort} on 127.0.0.1", refused.Message);
        }
        // The exception is the whole report: no trace of the web host's failure, no claim that a service stopped.
        Assert.Empty(log);

        // Takes the two ports that were free in the failed attempts; a port still held by either
        // of them would make this start fail.
        using var reuse = new ServiceHost(fixture.Options(freeUdp, freeTcp), fixture.Log.Enqueue);
        await reuse.StartAsync();
        Assert.Equal((freeUdp, freeTcp), (reuse.UdpPort, reuse.HttpPort));
    }

    [Fact]
    public async Task An_ipv6_address_fails_the_start_with_the_reason()
    {
        using var fixture = new HostFixture();
        // Just the address differs from the fixture's options, so the refusal can come from
        // nothing else.
        using var host = new ServiceHost(fixture.Options() with { BindAddress = IPAddress.IPv6Loopback }, fixture.Log.Enqueue);

        var refused = await Assert.ThrowsAsync<ServiceStartException>(() => host.StartAsync());

        Assert.Equal("the networking service listens on an IPv4 address, not ::1", refused.Message);
    }

    [Fact]
    public async Task Stopping_tells_connected_clients_the_service_shut_down()
    {
        using var fixture = new HostFixture();
        var host = await fixture.StartAsync();
        using var client = new NetClient(new UdpClientTransport(), new WallClock(), new ClientSettings { Endpoint = $"127.0.0.1:{host.UdpPort}" });
        client.Connect("eu");
        ClientPump.Until(() => client.IsConnectedAndReady, Deadline, client);

        // The fixture disposes the same host again at the end of the test, so a second Dispose
        // must be harmless.
        host.Dispose();

        // The client has to be serviced to take in the farewell. The cause checked next tells an
        // announced shutdown from a connection that simply went quiet.
        ClientPump.Until(() => client.State == ClientState.Disconnected, Deadline, client);
        Assert.Equal(DisconnectCause.ServerShutdown, client.LastDisconnectCause);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port; the socket is closed on return so that
    /// a host can bind the number.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    private static int FreeTcpPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The listener must be stopped before the port is handed out, or the host under test would
        // find it taken.
        listener.Stop();
        return port;
    }
}
