using Velkor.Engine;
using Velkor.Engine.Storage;
using Velkor.Engine.Time;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Core;

/// <summary>
/// One game world whose client is installed as the process's network client, plain clients
/// that play the other players, and a server, all on one loopback network and hand-stepped
/// clocks. In a pump round the plain clients service, then the world runs one frame.
/// Tear-down checks that nothing was left behind: no handler on the client, no registered
/// service, and the process store and the current mode put back as they were.
/// </summary>
internal sealed class RelayRig : LoopbackRig
{
    public const string RoomName = "Room";

    private readonly IKeyValueStore _previousStore = LocalStore.Current;
    private readonly SceneMode? _previousMode = GameModeManager.CurrentSceneMode;
    private readonly List<NetClient> _others = [];
    private readonly List<Action> _detach = [];

    public RelayRig(ClientSettings? settings = null, bool withServer = true, int latencySteps = 0)
        : base(withServer, latencySteps)
    {
        LocalStore.Current = Store;
        Client = NewClient("game", settings, new DelegateNetLog(ClientLog.Add));
        Network.Install(World, Client);
    }

    public World World { get; } = new(new ManualTimeSource());

    /// <summary>The game world's client.</summary>
    public NetClient Client { get; }

    /// <summary>What the game world's client logged, refusals of operations among them.</summary>
    public List<string> ClientLog { get; } = [];

    public MemoryKeyValueStore Store { get; } = new();

    public int LocalActor => Client.LocalPlayer.ActorNumber;

    /// <summary>The plain clients, in the order they joined.</summary>
    public IReadOnlyList<NetClient> Others => _others;

    public T Add<T>(string objectName) where T : Component, new() => World.CreateObject(objectName).AddComponent<T>();

    /// <summary>Sets the current scene mode, the game's own asset of that mode, as a load request would.</summary>
    public static void UseMode(GameMode mode) =>
        GameModeManager.SetCurrentSceneModeForTests(GameSceneModes.Create().Find(m => m?.modeType == mode)
            ?? new NeutralSceneMode { modeType = mode, sceneName = mode.ToString() });

    public void ConnectGame() => ConnectToMaster(Client);

    /// <summary>The game client joins (as the first, it creates and masters) the room.</summary>
    public void JoinGame() => EnterRoom(Client, RoomName);

    /// <summary>A plain client in the room.</summary>
    public NetClient JoinOther(string nickname)
    {
        var client = NewClient(nickname);
        _others.Add(client);
        EnterRoom(client, RoomName);
        return client;
    }

    /// <summary>A client writes its own properties; the change is settled everywhere.</summary>
    public void SetOwn(NetClient client, params (string Key, object? Value)[] props)
    {
        var table = new PropertyTable();
        foreach (var (key, value) in props) table[key] = value;
        client.SetPlayerProperties(client.LocalPlayer.ActorNumber, table);
        Settle();
    }

    /// <summary>
    /// The game client's connection steps as lines: "connect {region}" when a connect starts,
    /// "master", "left", "disconnected"; each line stamped in <paramref name="times"/> with the
    /// world's unscaled time.
    /// </summary>
    public List<string> TrackConnection(List<double>? times = null)
    {
        var lines = new List<string>();
        void Note(string line)
        {
            lines.Add(line);
            times?.Add(World.Time.UnscaledTime);
        }
        Action<ClientState, ClientState> state = (_, now) =>
        {
            // States change before the matching callbacks run, so these lines keep their order
            // even when a callback of the game starts the next step.
            if (now == ClientState.ConnectingToNameServer) Note($"connect {Client.Region}");
            if (now == ClientState.Disconnected) Note("disconnected");
        };
        Action master = () => Note("master");
        Action left = () => Note("left");
        Client.StateChanged += state;
        Client.ConnectedToMaster += master;
        Client.LeftRoom += left;
        _detach.Add(() =>
        {
            Client.StateChanged -= state;
            Client.ConnectedToMaster -= master;
            Client.LeftRoom -= left;
        });
        return lines;
    }

    public void PumpFor(double seconds) => Pump((int)Math.Round(seconds / StepSeconds));

    protected override void TearDown()
    {
        foreach (var detach in _detach) detach();
        World.Dispose();
        Network.Uninstall();
        try
        {
            Assert.False(Network.IsInstalled);
            Assert.Empty(AttachedHandlers(Client));
            Assert.Null(PhotonEventRelay.Instance);
            Assert.Null(PlayerStatusManager.Instance);
        }
        finally
        {
            GameModeManager.SetCurrentSceneModeForTests(_previousMode);
            LocalStore.Current = _previousStore;
            Client.Dispose();
            foreach (var client in _others) client.Dispose();
            Server?.Dispose();
        }
    }

    protected override void StepClients()
    {
        foreach (var client in _others) client.Service();
        World.Step(StepSeconds);
    }
}
