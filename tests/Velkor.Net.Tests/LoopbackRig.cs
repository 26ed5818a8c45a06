namespace Velkor.Net.Tests;

/// <summary>
/// A server and any number of clients on one loopback network and one hand-stepped clock.
/// Each pump round: the server polls, every live client services, the network steps and the
/// clock moves on by <see cref="StepSeconds"/>.
/// </summary>
internal sealed class LoopbackRig : IDisposable
{
    public const string Endpoint = "server";

    private readonly List<NetClient> _clients = [];
    private readonly Dictionary<NetClient, LoopbackClientTransport> _transports = [];
    private readonly HashSet<NetClient> _silent = [];

    public LoopbackRig(int latencySteps = 0, double unreliableLoss = 0, ServerSettings? settings = null)
    {
        Network = new LoopbackNetwork(latencySteps, unreliableLoss, seed: 7);
        // Several room workers by default, so every test also runs rooms spread over them.
        Server = new NetServer(Network.CreateServer(Endpoint), Clock, settings ?? new ServerSettings { RoomWorkers = 3 }, new DelegateNetLog(ServerLog.Add));
    }

    public ManualClock Clock { get; } = new(100);
    public LoopbackNetwork Network { get; }
    public NetServer Server { get; }
    public List<string> ServerLog { get; } = [];
    public double StepSeconds { get; set; } = 0.01;

    public NetClient NewClient(string nickname = "", ClientSettings? settings = null, int? latencySteps = null, INetLog? log = null)
    {
        var transport = Network.CreateClient(latencySteps);
        var client = new NetClient(transport, Clock, settings ?? new ClientSettings { Endpoint = Endpoint }, log);
        client.NickName = nickname;
        _transports[client] = transport;
        _clients.Add(client);
        return client;
    }

    /// <summary>A client already on the master server (and in the lobby when asked).</summary>
    public NetClient Connected(string nickname = "", string region = "eu", bool lobby = false, int? latencySteps = null)
    {
        var client = NewClient(nickname, latencySteps: latencySteps);
        client.Connect(region);
        PumpUntil(() => client.State == ClientState.ConnectedToMaster);
        if (lobby)
        {
            client.JoinLobby();
            PumpUntil(() => client.State == ClientState.JoinedLobby);
        }
        return client;
    }

    public NetClient InRoom(string room, string nickname = "", RoomOptions? options = null, int? latencySteps = null)
    {
        var client = Connected(nickname, latencySteps: latencySteps);
        client.JoinOrCreateRoom(room, options ?? new RoomOptions { MaxPlayers = 20 });
        PumpUntil(() => client.InRoom);
        return client;
    }

    /// <summary>The transport under a client, for tests that play a tampered client.</summary>
    public LoopbackClientTransport TransportOf(NetClient client) => _transports[client];

    /// <summary>Stops servicing a client, as if its program hung.</summary>
    public void Silence(NetClient client) => _silent.Add(client);

    public void Pump(int rounds = 1)
    {
        for (var i = 0; i < rounds; i++)
        {
            Server.Poll();
            foreach (var client in _clients)
                if (!_silent.Contains(client)) client.Service();
            Network.Step();
            Clock.Advance(StepSeconds);
        }
    }

    public void PumpUntil(Func<bool> condition, int maxRounds = 2000)
    {
        for (var i = 0; i < maxRounds; i++)
        {
            if (condition()) return;
            Pump();
        }
        Assert.Fail($"Condition not reached within {maxRounds} rounds.");
    }

    /// <summary>Pumps enough rounds for every message in flight to settle.</summary>
    public void Settle() => Pump(4 * Network.DefaultLatencySteps + 6);

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
        Server.Dispose();
    }
}
