/*
 * Connects to endpoints that fail in three ways, by name, by silence and by format, and expects
 * the same ending from each: one ExceptionOnConnect and one log line giving the reason. The test
 * thread services the client itself and counts its disconnects to know when an attempt is over.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velkor.Net.Tests;

/// <summary>Connecting over real UDP to a server that is not there.</summary>
public sealed class UdpConnectFailureTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public static TheoryData<string, string> Unreachable => new()
    {
        { "no-such-host.invalid:27015", "unknown host" },
        { $"127.0.0.1:{FreeUdpPort()}", "no answer" },
        { "no-port-here", "not a host:port address" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_failed_connect_ends_in_one_disconnect_with_one_clear_line_and_the_client_can_try_again(string endpoint, string why)
    {
        var log = new List<string>();
        using var client = new NetClient(new UdpClientTransport(), new WallClock(), new ClientSettings { Endpoint = endpoint }, new DelegateNetLog(log.Add));
        var causes = new List<DisconnectCause>();
        client.Disconnected += causes.Add;

        // Both attempts use the same client, so the second shows that a failure leaves it able to
        // connect again. Waiting for the count to reach the attempt number keeps the two from
        // overlapping.
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            Assert.True(client.Connect("eu"));
            var watch = Stopwatch.StartNew();
            while (causes.Count < attempt)
            {
                Assert.True(watch.Elapsed < Timeout, "The connect neither failed nor succeeded.");
                client.Service();
                Thread.Sleep(1);
            }
        }
        // Whatever LiteNetLib still reports about the failed attempts must not count as news.
        for (var i = 0; i < 50; i++)
        {
            client.Service();
            Thread.Sleep(1);
        }

        Assert.Equal([DisconnectCause.ExceptionOnConnect, DisconnectCause.ExceptionOnConnect], causes);
        Assert.Equal(ClientState.Disconnected, client.State);
        var line = $"WARN Disconnected: ExceptionOnConnect (cannot connect to {endpoint}: {why}).";
        Assert.Equal([line, line], log);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The probe is closed on return, so
    /// nothing listens there when the client connects.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
