using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Performs every scene change of the game: local loads (the room is left first) and networked
/// loads (issued by the master, followed by the others through the room's scene sync). Each load
/// announces its scene mode first, then covers the change with the mode's loading screen. At
/// start-up the main menu stays covered until the network reports its first connection result.
/// <para>
/// A load requested while a loading screen is still up (a load or the menu gate) takes over: the
/// running routine stops, the screen stays shown (a different mode's screen replaces it) and the
/// new load runs. Each load raises <see cref="SceneLoadStarted"/> when it requests its scene;
/// <see cref="SceneLoadComplete"/> comes once, when the last load's screen has faded out. A
/// takeover by a mode without a screen hides the screen at once and raises it then.
/// </para>
/// </summary>
public sealed partial class SceneController : Behaviour
{
    internal const float FadeSeconds = 0.15f;
    internal const float SettleSeconds = 1f;

    private readonly Dictionary<GameMode, SceneMode> _sceneModeMap = [];
    private readonly Dictionary<GameMode, SceneObject> _loadingScreenInstances = [];
    private bool _isSceneLoaded;
    private bool _photonInitComplete;
    private bool _pendingLocalLoad;
    private GameMode _pendingLocalMode;
    private SceneObject? _currentLoadingInstance;
    private CanvasGroup? _currentCg;
    private Routine? _screenRoutine;
    private PhotonEventRelay? _relay;
    private NetClient? _followedClient;
    private bool _followsSceneLoads;

    public List<SceneMode?> sceneModes = [];

    public List<LoadingScreenData?> loadingScreens = [];

    public static SceneController? Instance { get; private set; }

    /// <summary>Raised with the mode about to be loaded, before anything is shown or loaded.</summary>
    public static event Action<SceneMode>? SceneModeChanged;

    /// <summary>Raised once the loading screen is shown, just before the scene is requested.</summary>
    public static event Action? SceneLoadStarted;

    /// <summary>Raised once a loading screen has faded out and been hidden (also after the start-up screen).</summary>
    public static event Action? SceneLoadComplete;

    private NetworkSession Session => NetworkSession.Of(World);

    /// <summary>Changes scene on this client only; inside a room, the room is left first.</summary>
    public void LoadSceneLocally(GameMode mode)
    {
        if (!TryGetSceneMode(mode, out var sceneMode)) return;
        if (Session.Client is not { InRoom: true } client)
        {
            Load(sceneMode, networked: false);
            return;
        }
        _pendingLocalMode = mode;
        _pendingLocalLoad = true;
        client.LeaveRoom();
    }

    /// <summary>Changes every client of the room to the mode's scene; only the master requests the level.</summary>
    public void LoadSceneNetworked(GameMode mode)
    {
        if (Session.Client is not { InRoom: true })
        {
            Log.Warning("Cannot load scene over network: not in a room.");
            return;
        }
        if (TryGetSceneMode(mode, out var sceneMode)) Load(sceneMode, networked: true);
    }

    protected override void OnCreate()
    {
        if (!this.MayRegister(Instance)) return;
        Instance = this;
        World.KeepAcrossLoads(Owner);
        BuildMaps();
        _screenRoutine = StartRoutine(MenuGate().GetEnumerator());
    }

    protected override void OnEnable()
    {
        if (Session.Client is { } client)
        {
            _followedClient = client;
            client.SceneLoadRequested += OnRoomSceneRequested;
        }
        var relay = PhotonEventRelay.Instance;
        if (!relay.IsAlive()) return;
        _relay = relay;
        relay.ConnectedToMaster += OnConnectedToMaster;
        relay.Disconnected += OnDisconnected;
        relay.LeftRoom += OnLeftRoom;
    }

    protected override void OnDisable()
    {
        if (_followedClient is { } client) client.SceneLoadRequested -= OnRoomSceneRequested;
        _followedClient = null;
        if (_relay is not { } relay) return;
        relay.ConnectedToMaster -= OnConnectedToMaster;
        relay.Disconnected -= OnDisconnected;
        relay.LeftRoom -= OnLeftRoom;
        _relay = null;
    }

    // The first scene has been announced by now: it stays without a mode until the first request.
    protected override void OnFirstFrame()
    {
        World.SceneLoaded += OnSceneLoaded;
        _followsSceneLoads = true;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (_followsSceneLoads) World.SceneLoaded -= OnSceneLoaded;
    }

    private void BuildMaps()
    {
        foreach (var sceneMode in sceneModes)
        {
            if (sceneMode is null || string.IsNullOrEmpty(sceneMode.sceneName)) continue;
            if (!_sceneModeMap.TryAdd(sceneMode.modeType, sceneMode))
                Log.Warning($"Second scene mode for GameMode {sceneMode.modeType} ignored.");
        }
        foreach (var entry in loadingScreens)
        {
            if (entry?.sceneInstance is not { } screen) continue;
            if (!_loadingScreenInstances.TryAdd(entry.modeType, screen))
                Log.Warning($"Second loading screen for GameMode {entry.modeType} ignored.");
        }
    }

    private bool TryGetSceneMode(GameMode mode, out SceneMode sceneMode)
    {
        // A scene the world does not know would leave the loading screen waiting for ever.
        if (_sceneModeMap.TryGetValue(mode, out sceneMode!) && World.Scenes.Contains(sceneMode.sceneName)) return true;
        Log.Error($"Scene for GameMode {mode} not found!");
        return false;
    }

    private void Load(SceneMode sceneMode, bool networked)
    {
        if (networked && IsAlreadyLoaded(sceneMode))
        {
            // The room's scene sync got here first and the mode was taken from the scene then;
            // a screen now would wait for a load that never comes.
            AnnounceIfNotCurrent(sceneMode);
            return;
        }
        Announce(sceneMode);
        var interrupted = StopScreenRoutine();
        if (_loadingScreenInstances.TryGetValue(sceneMode.modeType, out var screen))
        {
            var keepShown = interrupted && ReferenceEquals(screen, _currentLoadingInstance);
            if (interrupted && !keepShown) HideCurrentScreen();
            MakeCurrent(screen);
            var fromAlpha = keepShown ? _currentCg!.Alpha : 0f;
            _screenRoutine = StartRoutine(LoadingRoutine(sceneMode, networked, fromAlpha).GetEnumerator());
            return;
        }
        if (interrupted)
        {
            HideCurrentScreen();
            RaiseSceneLoadComplete();
        }
        RequestScene(sceneMode, networked);
    }

    private bool IsAlreadyLoaded(SceneMode sceneMode) =>
        Session.LoadingLevel is null && World.ActiveSceneName == sceneMode.sceneName;

    private void RequestScene(SceneMode sceneMode, bool networked)
    {
        if (!networked) World.LoadScene(sceneMode.sceneName);
        else if (Session.Client is { IsMasterClient: true }) Session.LoadLevel(sceneMode.sceneName);
    }

    private bool StopScreenRoutine()
    {
        if (_screenRoutine is not { IsRunning: true } running) return false;
        StopRoutine(running);
        _screenRoutine = null;
        return true;
    }

    // A client may receive the master's synchronised load before its own networked load request
    // announced the mode. The room's load is built at the end of this frame, so announcing the
    // requested scene's mode now makes it current before the arena's objects are created.
    private void OnRoomSceneRequested(string sceneName)
    {
        if (World.Scenes.Contains(sceneName)) AnnounceModeOf(sceneName);
    }

    private void OnSceneLoaded(string sceneName)
    {
        _isSceneLoaded = true;
        // A scene that came by any other way still tells which mode is current.
        AnnounceModeOf(sceneName);
    }

    private void AnnounceModeOf(string sceneName)
    {
        foreach (var sceneMode in _sceneModeMap.Values)
        {
            if (sceneMode.sceneName != sceneName) continue;
            AnnounceIfNotCurrent(sceneMode);
            return;
        }
    }

    private void OnConnectedToMaster() => _photonInitComplete = true;

    private void OnDisconnected(DisconnectCause cause) => _photonInitComplete = true;

    private void OnLeftRoom()
    {
        if (!_pendingLocalLoad) return;
        _pendingLocalLoad = false;
        if (_sceneModeMap.TryGetValue(_pendingLocalMode, out var sceneMode)) Load(sceneMode, networked: false);
    }

    private static void AnnounceIfNotCurrent(SceneMode sceneMode)
    {
        if (GameModeManager.CurrentSceneMode?.modeType != sceneMode.modeType) Announce(sceneMode);
    }

    private static void Announce(SceneMode sceneMode) =>
        HandlerInvoker.Invoke(SceneModeChanged, nameof(SceneModeChanged), h => ((Action<SceneMode>)h)(sceneMode));

    private static void RaiseSceneLoadStarted() =>
        HandlerInvoker.Invoke(SceneLoadStarted, nameof(SceneLoadStarted), h => ((Action)h)());

    private static void RaiseSceneLoadComplete() =>
        HandlerInvoker.Invoke(SceneLoadComplete, nameof(SceneLoadComplete), h => ((Action)h)());
}
