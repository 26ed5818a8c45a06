using System.Reflection;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Time;
using Velkor.Engine.UI;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Core;

/// <summary>
/// A headless world whose first scene holds only the relay, the player status service and the scene controller (with the
/// game's scene modes and loading screens unless told otherwise), the game's arenas, and, when
/// asked, a loopback server with this world's client and a bare second client on one clock.
/// Each arena holds a probe that notes the current mode when the arena's objects are created.
/// Counts the controller's static events and checks on disposal that every static handler is
/// gone, nothing is left registered and nothing logged an error the test did not expect.
/// </summary>
internal sealed class SceneRig : IDisposable
{
    public const double Frame = 0.02;
    public const string RoomName = "Room";

    private static readonly (Type Owner, string Event)[] StaticEvents =
    [
        (typeof(SceneController), nameof(SceneController.SceneModeChanged)),
        (typeof(SceneController), nameof(SceneController.SceneLoadStarted)),
        (typeof(SceneController), nameof(SceneController.SceneLoadComplete)),
        (typeof(GameModeManager), nameof(GameModeManager.OnModeChanged)),
        (typeof(LocalEvents), nameof(LocalEvents.RoundOver)),
        (typeof(LocalEvents), nameof(LocalEvents.ManualOberverModeEnter)),
    ];

    private readonly UnexpectedErrorCheck _errors = LogCapture.FailOnUnexpectedErrors();
    private readonly Delegate[][] _handlersBefore;
    private readonly LoopbackNetwork? _network;
    private readonly NetServer? _server;
    private readonly ManualClock _netClock = new(100);
    private readonly List<NetClient> _bareClients = [];
    private readonly Func<List<SceneMode?>> _sceneModes;
    private readonly GameMode[] _screens;

    private readonly Action<World>? _menuExtras;

    /// <param name="menuExtras">Further objects of the first scene, built after the scene controller.</param>
    public SceneRig(bool network = false, GameMode[]? screens = null, Func<List<SceneMode?>>? sceneModes = null, Action<World>? menuExtras = null)
    {
        _menuExtras = menuExtras;
        // A test elsewhere may have started a world with the game's hooks: begin from a clean mode.
        GameModeManager.Shutdown();
        _handlersBefore = StaticEvents.Select(e => HandlersOf(e.Owner, e.Event)).ToArray();
        _screens = screens ?? LoadingScreens.Modes.ToArray();
        _sceneModes = sceneModes ?? GameSceneModes.Create;

        World.Scenes.Register(GameScenes.MainMenu, BuildMenu);
        World.Scenes.Register(GameScenes.Mayhem, WithProbe(GameScenes.Mayhem, ArenaScenes.BuildMayhem));
        World.Scenes.Register(GameScenes.FaceToFace, WithProbe(GameScenes.FaceToFace, ArenaScenes.BuildFaceToFace));
        World.Scenes.Register(GameScenes.ColorDash, WithProbe(GameScenes.ColorDash, ArenaScenes.BuildColorDash));
        World.SceneLoaded += OnSceneLoaded;
        SceneController.SceneLoadStarted += OnStarted;
        SceneController.SceneLoadComplete += OnComplete;
        GameModeManager.OnModeChanged += OnModeChanged;

        if (!network) return;
        _network = new LoopbackNetwork();
        _server = new NetServer(_network.CreateServer("server"), _netClock);
        Client = NewClient();
        Client.AutomaticallySyncScene = true;
        NetworkSession.Of(World).Attach(Client);
    }

    public World World { get; } = new(new ManualTimeSource());

    /// <summary>This world's network client (network rigs only).</summary>
    public NetClient? Client { get; }

    public SceneController Controller => SceneController.Instance!;

    public PhotonEventRelay Relay => PhotonEventRelay.Instance!;

    public double Now => World.Time.FrameTime;

    public int Started { get; private set; }

    public int Completed { get; private set; }

    public List<GameMode> ModeChanges { get; } = [];

    /// <summary>Frame time and name of every scene the world loaded.</summary>
    public List<(double At, string Scene)> Loads { get; } = [];

    public List<double> CompletedAt { get; } = [];

    /// <summary>Every arena built, with the mode that was current when its objects were created.</summary>
    public List<(string Scene, GameMode Mode)> ModesAtCreation { get; } = [];

    public void Start() => World.Start(GameScenes.MainMenu, typeof(SceneController).Assembly);

    /// <summary>Starts the world, joins <see cref="RoomName"/> and lets the start-up screen end.</summary>
    public void StartInRoom()
    {
        Start();
        Connect(Client!);
        Client!.JoinOrCreateRoom(RoomName, new RoomOptions { MaxPlayers = 20 });
        RunWhile(() => !Client.InRoom);
        RunWhile(() => Completed == 0);
        ResetCounts();
    }

    /// <summary>A bare client of the same server, in the room (created by it when first there).</summary>
    public NetClient BareClientInRoom()
    {
        var client = NewClient();
        _bareClients.Add(client);
        Connect(client);
        client.JoinOrCreateRoom(RoomName, new RoomOptions { MaxPlayers = 20 });
        RunWhile(() => !client.InRoom);
        return client;
    }

    public void ResetCounts()
    {
        Started = 0;
        Completed = 0;
        ModeChanges.Clear();
        Loads.Clear();
        CompletedAt.Clear();
    }

    public void Step()
    {
        _server?.Poll();
        World.Step(Frame);
        foreach (var client in _bareClients) client.Service();
        _network?.Step();
        _netClock.Advance(Frame);
    }

    public void RunUntil(double time)
    {
        while (Now < time - 1e-6) Step();
    }

    public void RunFor(double seconds) => RunUntil(Now + seconds);

    public void RunWhile(Func<bool> condition, double maxSeconds = 20)
    {
        var end = Now + maxSeconds;
        while (condition())
        {
            Assert.True(Now < end, $"still waiting after {maxSeconds} s");
            Step();
        }
    }

    /// <summary>The loading screen of a mode, under the persistent controller.</summary>
    public SceneObject Screen(GameMode mode) =>
        Controller.Owner.Transform.Children.Select(t => t.Owner).Single(o => o.Name == $"LoadingScreen {mode}");

    public bool IsShown(GameMode mode) => Screen(mode).ActiveSelf;

    public float Alpha(GameMode mode) => Screen(mode).GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>The modes whose loading screen is shown now.</summary>
    public GameMode[] ShownScreens() => _screens.Where(IsShown).ToArray();

    public void Dispose()
    {
        using (_errors) TearDown();
    }

    private void TearDown()
    {
        World.SceneLoaded -= OnSceneLoaded;
        SceneController.SceneLoadStarted -= OnStarted;
        SceneController.SceneLoadComplete -= OnComplete;
        GameModeManager.OnModeChanged -= OnModeChanged;
        World.Dispose();
        if (Client is not null) Assert.Empty(LoopbackRig.AttachedHandlers(Client));
        GameModeManager.Shutdown();
        foreach (var client in _bareClients) client.Dispose();
        Client?.Dispose();
        _server?.Dispose();

        Assert.Null(SceneController.Instance);
        Assert.Null(PhotonEventRelay.Instance);
        for (var i = 0; i < StaticEvents.Length; i++)
            Assert.True(_handlersBefore[i].SequenceEqual(HandlersOf(StaticEvents[i].Owner, StaticEvents[i].Event)),
                $"{StaticEvents[i].Owner.Name}.{StaticEvents[i].Event} kept a handler after tear-down");
    }

    private void BuildMenu(World world)
    {
        world.CreateObject(nameof(PhotonEventRelay)).AddComponent<PhotonEventRelay>();
        // The arenas' round controllers need the player status service the real menu carries.
        world.CreateObject(nameof(PlayerStatusManager)).AddComponent<PlayerStatusManager>();
        var obj = world.CreateObject(nameof(SceneController));
        var controller = obj.AddComponent<SceneController>();
        controller.sceneModes = _sceneModes();
        foreach (var mode in _screens)
            controller.loadingScreens.Add(new SceneController.LoadingScreenData { modeType = mode, sceneInstance = LoadingScreens.Build(obj.Transform, mode) });
        _menuExtras?.Invoke(world);
    }

    private Action<World> WithProbe(string scene, Action<World> build) => world =>
    {
        build(world);
        world.CreateObject(nameof(ModeProbe)).AddComponent<ModeProbe>().Report = mode => ModesAtCreation.Add((scene, mode));
    };

    private NetClient NewClient() => new(_network!.CreateClient(), _netClock, new ClientSettings { Endpoint = "server" });

    private void Connect(NetClient client)
    {
        client.Connect("eu");
        RunWhile(() => client.State != ClientState.ConnectedToMaster);
    }

    private void OnSceneLoaded(string scene) => Loads.Add((Now, scene));

    private void OnStarted() => Started++;

    private void OnComplete()
    {
        Completed++;
        CompletedAt.Add(Now);
    }

    private void OnModeChanged(GameMode mode) => ModeChanges.Add(mode);

    private static Delegate[] HandlersOf(Type owner, string eventName) =>
        (owner.GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null) as Delegate)?.GetInvocationList() ?? [];
}

/// <summary>Reads the current mode at its creation, as an arena's mode-specific objects do.</summary>
internal sealed class ModeProbe : Behaviour
{
    public Action<GameMode>? Report;

    protected override void OnCreate() => Report?.Invoke(GameModeManager.CurrentSceneMode?.modeType ?? GameMode.None);
}
