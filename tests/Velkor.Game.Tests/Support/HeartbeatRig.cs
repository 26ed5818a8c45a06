using Velkor.Engine;
using Velkor.Engine.Time;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Core;

/// <summary>
/// One game world with the heartbeat monitor and its client, plus plain clients that play the
/// other players, all on one loopback network. In a pump round every plain client that is not
/// silenced services, then the world runs one frame.
/// </summary>
internal sealed class HeartbeatRig : LoopbackRig
{
    private const string RoomName = "Room";

    private readonly List<NetClient> _others = [];
    private readonly HashSet<NetClient> _silenced = [];
    private readonly Dictionary<NetClient, List<(double Time, NetEvent Event)>> _received = [];

    public HeartbeatRig()
    {
        Game = NewClient("game");
        NetworkSession.Of(World).Attach(Game);
        GameEvents = new EventLog(World);
        NetworkSession.Of(World).EventReceivers.Add(GameEvents);
        World.Scenes.Register("Menu", world => CoreServices.AddHeartbeat(world));
        World.Scenes.Register("Arena", _ => { });
        World.Start("Menu");
    }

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
        EnterRoom(client, RoomName);
        return client;
    }

    public void JoinGame() => EnterRoom(Game, RoomName);

    public IReadOnlyList<(double Time, NetEvent Event)> ReceivedBy(NetClient client) => _received[client];

    /// <summary>Stops servicing a plain client, as if its program hung: the server stops hearing it.</summary>
    public void Silence(NetClient client) => _silenced.Add(client);

    /// <summary>Pumps until the game world's frame time reaches <paramref name="frameTime"/>.</summary>
    public void PumpUntilTime(double frameTime) => PumpUntil(() => Now >= frameTime - 1e-6, maxRounds: 10_000);

    protected override void TearDown()
    {
        World.Dispose();
        Assert.Null(HeartbeatMonitor.Instance);
        Assert.Empty(AttachedHandlers(Game));
        Game.Dispose();
        foreach (var client in _others) client.Dispose();
        Server?.Dispose();
    }

    protected override void StepClients()
    {
        foreach (var client in _others)
            if (!_silenced.Contains(client)) client.Service();
        World.Step(StepSeconds);
    }

    internal sealed class EventLog(World world) : IEventReceiver
    {
        public List<(double Time, NetEvent Event)> Received { get; } = [];

        public void OnEvent(NetEvent netEvent) => Received.Add((world.Time.FrameTime, netEvent));
    }
}
