using System.Reflection;
using Velkor.Engine;
using Velkor.Engine.Time;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Core;

/// <summary>
/// A server, game clients (each with its own world) and bare network clients on one loopback
/// network and one hand-stepped clock. A pump round: the server polls, every world runs one
/// frame (which pumps its client), every bare client services, the network steps and the clock
/// moves on, so frame time and shared time advance together.
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    public const double StepSeconds = 0.02;
    private const string Endpoint = "server";

    private readonly List<LobbyPeer> _peers = [];
    private readonly List<NetClient> _bare = [];

    public LobbyRig() => Server = new NetServer(Network.CreateServer(Endpoint), Clock);

    public ManualClock Clock { get; } = new(100);

    public LoopbackNetwork Network { get; } = new();

    public NetServer Server { get; }

    /// <summary>A game client, not connected yet. The first one is installed as the process's client, as the game has one.</summary>
    public LobbyPeer Peer(string name)
    {
        var client = NewClient(name);
        var world = new World(new ManualTimeSource());
        if (_peers.Count == 0) Velkor.Networking.Network.Install(world, client);
        else NetworkSession.Of(world).Attach(client);
        var peer = new LobbyPeer(name, world, client);
        _peers.Add(peer);
        return peer;
    }

    public void ToLobby(LobbyPeer peer)
    {
        peer.Client.Connect("eu");
        // Matchmaking joins the lobby by itself once connected.
        PumpUntil(() => peer.Client.State is ClientState.ConnectedToMaster or ClientState.JoiningLobby or ClientState.JoinedLobby);
        if (peer.Client.State == ClientState.ConnectedToMaster) peer.Client.JoinLobby();
        PumpUntil(() => peer.Client.State == ClientState.JoinedLobby);
    }

    public void ToRoom(LobbyPeer peer, string room)
    {
        peer.Client.Connect("eu");
        PumpUntil(() => peer.Client.State == ClientState.ConnectedToMaster);
        peer.Client.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = 20 });
        PumpUntil(() => peer.Client.InRoom);
        Settle();
    }

    /// <summary>A bare client in a room (created with the options when it does not exist).</summary>
    public NetClient BareInRoom(string name, string room, RoomOptions? options = null)
    {
        var client = NewClient(name);
        _bare.Add(client);
        client.Connect("eu");
        PumpUntil(() => client.State == ClientState.ConnectedToMaster);
        client.JoinOrCreateRoom(room, options ?? new RoomOptions { MaxPlayers = 20 });
        PumpUntil(() => client.InRoom);
        Settle();
        return client;
    }

    public void Pump(int rounds = 1) => Pump(rounds, worlds: true);

    /// <summary>Pumps the server and the bare clients only, as if every game client hung meanwhile.</summary>
    public void PumpBareOnly(int rounds) => Pump(rounds, worlds: false);

    private void Pump(int rounds, bool worlds)
    {
        for (var i = 0; i < rounds; i++)
        {
            Server.Poll();
            foreach (var peer in _peers)
                if (worlds && !peer.World.IsDisposed) peer.World.Step(StepSeconds);
            foreach (var client in _bare) client.Service();
            Network.Step();
            Clock.Advance(StepSeconds);
        }
    }

    /// <summary>Pumps for about <paramref name="seconds"/> of shared and frame time.</summary>
    public void Run(double seconds) => Pump((int)Math.Ceiling(seconds / StepSeconds - 1e-9));

    public void PumpUntil(Func<bool> condition, int maxRounds = 1000)
    {
        for (var i = 0; i < maxRounds; i++)
        {
            if (condition()) return;
            Pump();
        }
        Assert.Fail($"Condition not reached within {maxRounds} rounds.");
    }

    /// <summary>Enough rounds for every message in flight to arrive and be answered.</summary>
    public void Settle() => Pump(6);

    /// <summary>The client events that still have a handler attached.</summary>
    public static List<string> AttachedHandlers(NetClient client)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        return typeof(NetClient).GetEvents()
            .Where(e => typeof(NetClient).GetField(e.Name, flags)?.GetValue(client) is not null)
            .Select(e => e.Name)
            .ToList();
    }

    /// <summary>Tears every world down and checks that nothing is left attached to a client or in a static.</summary>
    public void Dispose()
    {
        foreach (var peer in _peers)
        {
            peer.World.Dispose();
            Assert.Empty(AttachedHandlers(peer.Client));
            peer.Client.Dispose();
        }
        Velkor.Networking.Network.Uninstall();
        foreach (var client in _bare) client.Dispose();
        Server.Dispose();
        Assert.Null(MatchmakingManager.Instance);
        Assert.False(Velkor.Networking.Network.IsInstalled);
    }

    private NetClient NewClient(string name) =>
        new(Network.CreateClient(), Clock, new ClientSettings { Endpoint = Endpoint }) { NickName = name };

}

/// <summary>One game client of a test: its world on a hand-stepped clock and its network client.</summary>
internal sealed class LobbyPeer(string name, World world, NetClient client)
{
    public string Name { get; } = name;

    public World World { get; } = world;

    public NetClient Client { get; } = client;

    public Room Room => Client.CurrentRoom ?? throw new InvalidOperationException($"{Name} is not in a room.");
}
