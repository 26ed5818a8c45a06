using Velkor.Engine;
using Velkor.Engine.Time;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Core;

/// <summary>
/// A server, game clients (each with its own world) and bare network clients on one loopback
/// network and one hand-stepped clock. In a pump round every world runs one frame, then every
/// bare client services.
/// </summary>
internal sealed class LobbyRig : LoopbackRig
{
    private readonly List<LobbyPeer> _peers = [];
    private readonly List<NetClient> _bare = [];

    /// <summary>A game client, not connected yet. The first one is installed as the process's client, as the game has one.</summary>
    public LobbyPeer Peer(string name)
    {
        var client = NewClient(name);
        var world = new World(new ManualTimeSource());
        if (_peers.Count == 0) Network.Install(world, client);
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

    public void ToRoom(LobbyPeer peer, string room) => EnterRoom(peer.Client, room);

    /// <summary>A bare client in a room (created with the options when it does not exist).</summary>
    public NetClient BareInRoom(string name, string room, RoomOptions? options = null)
    {
        var client = NewClient(name);
        _bare.Add(client);
        EnterRoom(client, room, options);
        return client;
    }

    /// <summary>Pumps the server and the bare clients only, as if every game client hung meanwhile.</summary>
    public void PumpBareOnly(int rounds) => Pump(rounds, StepBareClients);

    /// <summary>Pumps for about <paramref name="seconds"/> of shared and frame time.</summary>
    public void Run(double seconds) => Pump((int)Math.Ceiling(seconds / StepSeconds - 1e-9));

    /// <summary>Tears every world down and checks that nothing is left attached to a client or in a static.</summary>
    protected override void TearDown()
    {
        foreach (var peer in _peers)
        {
            peer.World.Dispose();
            Assert.Empty(AttachedHandlers(peer.Client));
            peer.Client.Dispose();
        }
        Network.Uninstall();
        foreach (var client in _bare) client.Dispose();
        Server?.Dispose();
        Assert.Null(MatchmakingManager.Instance);
        Assert.False(Network.IsInstalled);
    }

    protected override void StepClients()
    {
        foreach (var peer in _peers)
            if (!peer.World.IsDisposed) peer.World.Step(StepSeconds);
        StepBareClients();
    }

    private void StepBareClients()
    {
        foreach (var client in _bare) client.Service();
    }
}

/// <summary>One game client of a test: its world on a hand-stepped clock and its network client.</summary>
internal sealed class LobbyPeer(string name, World world, NetClient client)
{
    public string Name { get; } = name;

    public World World { get; } = world;

    public NetClient Client { get; } = client;

    public Room Room => Client.CurrentRoom ?? throw new InvalidOperationException($"{Name} is not in a room.");
}
