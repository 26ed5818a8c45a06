/*
 * Runs real clients against a hosted service over loopback UDP. HostFixture starts the service and
 * collects its log, the tests point NetClients at its UDP port, and PumpUntil services those
 * clients until a condition holds. Each step waits for its result before the next request, since
 * answers arrive asynchronously.
 */
using System.Diagnostics;
using Velkor.Net;

namespace Velkor.Server.Tests;

public class NetworkingTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task A_client_over_udp_connects_joins_a_room_and_meets_a_second_player()
    {
        using var fixture = new HostFixture();
        var host = await fixture.StartAsync();
        var clock = new WallClock();
        var settings = new ClientSettings { Endpoint = $"127.0.0.1:{host.UdpPort}" };
        using var first = new NetClient(new UdpClientTransport(), clock, settings);
        using var second = new NetClient(new UdpClientTransport(), clock, settings);
        NetClient[] clients = [first, second];

        foreach (var client in clients) client.Connect("us");
        PumpUntil(clients, () => clients.All(c => c.IsConnectedAndReady));
        foreach (var client in clients) client.JoinOrCreateRoom("Lobby-1", new RoomOptions { MaxPlayers = 20 });
        // Waits for a count of 2 on both sides, so each client has learned of the other before the
        // rooms are compared.
        PumpUntil(clients, () => clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == 2));

        Assert.Equal("us", first.Region);
        Assert.Equal(second.CurrentRoom!.MasterClientId, first.CurrentRoom!.MasterClientId);
        Assert.Contains(fixture.Log, line => line.Contains("Room 'Lobby-1' created in region 'us'", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refused_request_is_logged_and_answered()
    {
        using var fixture = new HostFixture();
        var host = await fixture.StartAsync();
        using var client = new NetClient(new UdpClientTransport(), new WallClock(), new ClientSettings { Endpoint = $"127.0.0.1:{host.UdpPort}" });
        // Null means no answer yet, which is what the wait below tests.
        short? refusal = null;
        client.OperationRefused += (code, _) => refusal = code;
        client.Connect("eu");
        PumpUntil([client], () => client.IsConnectedAndReady);
        client.JoinOrCreateRoom("R", new RoomOptions());
        PumpUntil([client], () => client.InRoom);

        // The client is alone in the room, so 99 matches no player and the service has to refuse.
        client.SetMasterClient(99);
        PumpUntil([client], () => refusal is not null);

        Assert.Equal(ErrorCode.InvalidRequest, refusal);
        Assert.Contains(fixture.Log, line => line.StartsWith("WARN Refused SetMaster", StringComparison.Ordinal));
    }

    internal static void PumpUntil(IReadOnlyList<NetClient> clients, Func<bool> condition)
    {
        // The condition is tested before the deadline, so one that already holds returns at once
        // without servicing a client.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Deadline, "Timed out waiting on the service.");
            foreach (var client in clients) client.Service();
            // Real sockets: the service answers on its own thread.
            Thread.Sleep(1);
        }
    }
}
