using System.Reflection;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Networking.Tests.Support;

/// <summary>
/// A server and several game clients on one loopback network and one shared network clock. A
/// pump round: the server polls, every world runs one frame (which pumps its client and sends
/// its streams), the network steps and the clock moves on. Tear-down fails the test on any
/// error logged that it did not expect.
/// </summary>
internal sealed class NetworkRig : IDisposable
{
    public const string RoomName = "Room";
    private const string Endpoint = "server";

    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();
    private readonly List<Peer> _peers = [];
    private readonly Action<Peer>? _setUp;

    public NetworkRig(Action<Peer>? setUp = null)
    {
        _setUp = setUp;
        Server = new NetServer(Network.CreateServer(Endpoint), Clock);
    }

    public ManualClock Clock { get; } = new(100);

    public LoopbackNetwork Network { get; } = new();

    public NetServer Server { get; }

    public double StepSeconds => 0.01;

    public IReadOnlyList<Peer> Peers => _peers;

    /// <summary>A client with its world prepared by the rig's set-up; not connected yet.</summary>
    public Peer NewPeer(string name)
    {
        var client = new NetClient(Network.CreateClient(), Clock, new ClientSettings { Endpoint = Endpoint }) { NickName = name };
        var peer = new Peer(name, client);
        _setUp?.Invoke(peer);
        _peers.Add(peer);
        return peer;
    }

    public Peer InRoom(string name, string? firstScene = null)
    {
        var peer = NewPeer(name);
        if (firstScene is not null) peer.World.Start(firstScene);
        Join(peer);
        return peer;
    }

    public void Join(Peer peer)
    {
        peer.Client.Connect("eu");
        PumpUntil(() => peer.Client.State == ClientState.ConnectedToMaster);
        peer.Client.JoinOrCreateRoom(RoomName, new RoomOptions { MaxPlayers = 20 });
        PumpUntil(() => peer.Client.InRoom);
        Settle();
    }

    public void Pump(int rounds = 1)
    {
        for (var i = 0; i < rounds; i++)
        {
            Server.Poll();
            foreach (var peer in _peers)
                if (!peer.World.IsDisposed) peer.World.Step(StepSeconds);
            Network.Step();
            Clock.Advance(StepSeconds);
        }
    }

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

    /// <summary>Tears every world down and checks that none left a handler on its client.</summary>
    public void Dispose()
    {
        using (_errors)
        {
            foreach (var peer in _peers)
            {
                peer.World.Dispose();
                Assert.Empty(AttachedHandlers(peer.Client));
                Assert.False(peer.Client.DispatchPaused);
                peer.Client.Dispose();
            }
            Server.Dispose();
        }
    }
}
