using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Application;
using Velkor.Engine.Audio;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Watches the client's connection phases, each with a deadline in real time, and disconnects
/// the client when one overruns. While the client is not connected it shows the connection
/// overlay (its cause, the version and a Reconnect button that brings the player back to the
/// main menu) and pauses the game's sound. The next connection after a loss also brings a player
/// still in an arena back to the main menu: the room is gone. One lives across scene loads; a
/// later copy removes itself. A disconnect the player asked for, by switching region, shows nothing.
/// </summary>
public sealed class NetworkChecker : NetCallbacksBehaviour
{
    public const string ErrorPrefix = "Connection Error: ";
    public const string UnexpectedDisconnect = "Timeout or unexpected disconnect.";
    public const string TimedOutWhile = "Connection timed out while ";

    /// <summary>The shortest deadline a phase gets, whatever is configured.</summary>
    public const float MinTimeout = 1;

    private static NetworkChecker? _instance;

    public Canvas? canvas;
    public Label? errorText;
    public Label? buildVersionText;
    public float nameServerConnectTimeout = 15;
    public float masterServerConnectTimeout = 15;
    public float gameServerConnectTimeout = 10;
    public float authenticatingTimeout = 15;

    private Routine? _connectWatchdog;
    private ClientState _watchedState = ClientState.PeerCreated;
    private double _stateDeadline;
    private bool _timedOut;
    private bool _lost;

    /// <summary>The overlay's button: back to the main menu, out of the room first when in one.</summary>
    public void Reconnect()
    {
        _lost = false;
        if (SceneController.Instance.IsAlive()) SceneController.Instance.LoadSceneLocally(GameMode.MainMenu);
    }

    protected override void OnCreate()
    {
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            World.Destroy(Owner);
            return;
        }
        _instance = this;
        World.KeepAcrossLoads(Owner);
        if (!canvas.IsAlive()) canvas = GetComponentInChildren<Canvas>(includeInactive: true);
        if (!canvas.IsAlive()) return;
        if (buildVersionText.IsAlive()) buildVersionText.Text = "Version " + AppInfo.Current.Version;
    }

    // A copy waiting for its destruction must not hear the client meanwhile.
    protected override void OnEnable()
    {
        if (ReferenceEquals(_instance, this)) base.OnEnable();
    }

    protected override void OnDestroyed()
    {
        StopWatchdog();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public override void OnStateChanged(ClientState previous, ClientState current)
    {
        if (TimeoutOf(current) is { } timeout)
        {
            StartWatchdog(current, timeout);
            return;
        }
        if (TimeoutOf(previous) is not null) StopWatchdog();
        if (current is not (ClientState.Disconnected or ClientState.PeerCreated) || IsDeliberate(Session.Client)) return;
        _lost = true;
        UpdateConnectionStatus();
        if (!_timedOut) ShowError(UnexpectedDisconnect);
    }

    public override void OnConnectedToMaster()
    {
        StopWatchdog();
        UpdateConnectionStatus();
        if (_lost && World.ActiveSceneName != GameScenes.MainMenu) Reconnect();
        _lost = false;
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        StopWatchdog();
        var timedOut = _timedOut;
        _timedOut = false;
        if (!timedOut && IsDeliberate(Session.Client)) return;
        _lost = true;
        UpdateConnectionStatus();
        // A phase that ran out keeps its own message: the disconnect that follows is the watchdog's own.
        if (!timedOut) ShowError(cause.ToString());
        if (canvas.IsAlive()) canvas.Enabled = true;
    }

    /// <summary>The deadline of a watched phase, or null for a phase that is not watched.</summary>
    internal float? TimeoutOf(ClientState state) => state switch
    {
        ClientState.Authenticating => authenticatingTimeout,
        ClientState.ConnectingToGameServer => gameServerConnectTimeout,
        ClientState.ConnectingToMasterServer => masterServerConnectTimeout,
        ClientState.ConnectingToNameServer => nameServerConnectTimeout,
        _ => null,
    };

    internal void StartWatchdog(ClientState state, float timeoutSeconds)
    {
        StopWatchdog();
        _watchedState = state;
        _stateDeadline = Math.Max(timeoutSeconds, MinTimeout) + World.Time.RealTimeSinceStartup;
        _connectWatchdog = StartRoutine(ConnectWatchdog());
    }

    internal void StopWatchdog()
    {
        if (_connectWatchdog is not null) StopRoutine(_connectWatchdog);
        _connectWatchdog = null;
        _watchedState = ClientState.PeerCreated;
        _stateDeadline = 0;
    }

    private IEnumerator ConnectWatchdog()
    {
        while (true)
        {
            if (Session.Client is not { } client || client.State != _watchedState) yield break;
            if (World.Time.RealTimeSinceStartup >= _stateDeadline)
            {
                _connectWatchdog = null;
                ShowError(TimedOutWhile + _watchedState + ".");
                _timedOut = true;
                client.Disconnect();
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    internal void UpdateConnectionStatus()
    {
        var connected = Session.Client is { IsConnected: true };
        if (canvas.IsAlive()) canvas.Enabled = !connected;
        World.GetSystem<AudioSystem>().Paused = !connected;
        if (connected) ClearError();
    }

    internal void ShowError(string message)
    {
        if (errorText.IsAlive()) errorText.Text = ErrorPrefix + message;
    }

    internal void ClearError()
    {
        if (errorText.IsAlive()) errorText.Text = "";
    }

    // The client's own disconnect, asked for by the region switch; the watchdog's is marked apart.
    private bool IsDeliberate(NetClient? client) => !_timedOut && client is { LastDisconnectCause: DisconnectCause.DisconnectByClientLogic };
}
