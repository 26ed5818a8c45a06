/*
 * Runs NetClient over UdpClientTransport against a host that HostFixture starts inside each test.
 * The host has to be up first, because the client's endpoint is built from the port it reports.
 * After that each request is followed by ClientPump.Until, which gets the awaited condition and
 * the clients, and the assertions read client state and the lines in fixture.Log.
 */
using Velkor.Net;

namespace Velkor.Hosting.Tests;

public class NetworkingTests
{
    /// <summary>
    /// Passed to each wait separately, so it limits one step and not a whole test.
    /// </summary>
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
        ClientPump.Until(() => clients.All(c => c.IsConnectedAndReady), Deadline, clients);
        foreach (var client in clients) client.JoinOrCreateRoom("Lobby-1", new RoomOptions { MaxPlayers = 20 });
        // InRoom alone is not enough: a client can be in the room before it hears of the other
        // player. A count of 2 on both sides shows that they met.
        ClientPump.Until(() => clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == 2), Deadline, clients);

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
        short? refusal = null;
        client.OperationRefused += (code, _) => refusal = code;
        client.Connect("eu");
        ClientPump.Until(() => client.IsConnectedAndReady, Deadline, client);
        client.JoinOrCreateRoom("R", new RoomOptions());
        ClientPump.Until(() => client.InRoom, Deadline, client);

        // The client is alone in the room it has just created, so 99 matches no player there.
        client.SetMasterClient(99);
        ClientPump.Until(() => refusal is not null, Deadline, client);

        Assert.Equal(ErrorCode.InvalidRequest, refusal);
        Assert.Contains(fixture.Log, line => line.StartsWith("WARN Refused SetMaster", StringComparison.Ordinal));
    }
}
