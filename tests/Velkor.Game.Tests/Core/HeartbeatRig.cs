using System.Reflection;
using Velkor.Engine;
using Velkor.Engine.Time;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Core;

/// <summary>
/// One game world with the heartbeat monitor and its client, plus plain clients that play the
/// other players, all on one loopback network. A pump round: the server polls, every plain
/// client that is not silenced services, the world runs one frame (pumping its client), the
/// network steps and the network clock moves on by the same step as the frame clock.
/// </summary>
internal sealed class HeartbeatRig : IDisposable
{
    public const double StepSeconds = 0.02;
    private const string Endpoint = "server";
    private const string RoomName = "Room";

    private readonly List<NetClient> _others = [];
    private readonly HashSet<NetClient> _silenced = [];
    private readonly Dictionary<NetClient, List<(double Time, NetEvent Event)>> _received = [];

    public HeartbeatRig()
    {
        Server = new NetServer(Network.CreateServer(Endpoint), Clock);
        Game = NewClient("game");
        NetworkSession.Of(World).Attach(Game);
        GameEvents = new EventLog(World);
        NetworkSession.Of(World).EventReceivers.Add(GameEvents);
        World.Scenes.Register("Menu", world => CoreServices.AddHeartbeat(world));
        World.Scenes.Register("Arena", _ => { });
        World.Start("Menu");
    }

    public ManualClock Clock { get; } = new(100);

    public LoopbackNetwork Network { get; } = new();

    public NetServer Server { get; }

    public World World { get; } = new(new ManualTimeSource());

    /// <summary>The game world's client.</summary>
    public NetClient Game { get; }

    /// <summary>The raised events the game world received, stamped with its frame time.</summary>
    public EventLog GameEvents { get; }

    public double Now => World.Time.FrameTime;

    /// <summary>A plain client in the room, joined after everyone joined so far.</summary>
    public NetClient JoinOther(string name)
    {
        var client = NewClient(name);
        _others.Add(client);
        var received = _received[client] = [];
        client.EventReceived += e => received.Add((Now, e));
        Join(client);
        return client;
    }

    public void JoinGame() => Join(Game);

    public IReadOnlyList<(double Time, NetEvent Event)> ReceivedBy(NetClient client) => _received[client];

    /// <summary>Stops servicing a plain client, as if its program hung: the server stops hearing it.</summary>
    public void Silence(NetClient client) => _silenced.Add(client);

    public void Pump(int rounds = 1)
    {
        for (var i = 0; i < rounds; i++)
        {
            Server.Poll();
            foreach (var client in _others)
                if (!_silenced.Contains(client)) client.Service();
            World.Step(StepSeconds);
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

    /// <summary>Pumps until the game world's frame time reaches <paramref name="frameTime"/>.</summary>
    public void PumpUntilTime(double frameTime) => PumpUntil(() => Now >= frameTime - 1e-6, maxRounds: 10_000);

    public void Dispose()
    {
        World.Dispose();
        Assert.Null(HeartbeatMonitor.Instance);
        Assert.Empty(AttachedHandlers(Game));
        Game.Dispose();
        foreach (var client in _others) client.Dispose();
        Server.Dispose();
    }

    private NetClient NewClient(string name) =>
        new(Network.CreateClient(), Clock, new ClientSettings { Endpoint = Endpoint }) { NickName = name };

    private void Join(NetClient client)
    {
        client.Connect("eu");
        PumpUntil(() => client.State == ClientState.ConnectedToMaster);
        client.JoinOrCreateRoom(RoomName, new RoomOptions { MaxPlayers = 20 });
        PumpUntil(() => client.InRoom);
        Pump(4);
    }

    private static List<string> AttachedHandlers(NetClient client)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        return typeof(NetClient).GetEvents()
            .Where(e => typeof(NetClient).GetField(e.Name, flags)?.GetValue(client) is not null)
            .Select(e => e.Name)
            .ToList();
    }

    internal sealed class EventLog(World world) : IEventReceiver
    {
        public List<(double Time, NetEvent Event)> Received { get; } = [];

        public void OnEvent(NetEvent netEvent) => Received.Add((world.Time.FrameTime, netEvent));
    }
}
