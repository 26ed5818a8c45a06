using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// The start handshake every mode controller shares: from the arena's load, through waiting for
/// the other players, the master's set-up and started marks and the countdown, to the start call
/// on which every client starts the round at one shared time; the hand-over to a new master
/// before the start; the stop at round over. A mode adds what it does at the start and after.
/// </summary>
public abstract class ModeController : NetworkBehaviour
{
    public const string SceneLoadedKey = GameKeys.Player.HAS_LOADED;
    public const double LobbyTimeoutSeconds = 10.0;
    public const string SetStartCall = "Rpc_SetStart";

    private const double AllLoadedDelaySeconds = 3;
    private const double NewMasterDelaySeconds = 2;
    private const float SetupDelaySeconds = 2f;
    private const float StartedDelaySeconds = 2.4f;

    private double _lobbyTimerStart;
    private Routine? _lobbyTimerRoutine;
    private Routine? _delayedStartRoutine;
    private PhotonEventRelay? _relay;
    private PlayerStatusManager? _status;
    private bool _setupSeen;
    private bool _startedSeen;
    private bool _countdownExpired;

    protected SceneObject? _localVehicle;
    protected double _networkStart;

    /// <summary>Whether this round's start call has been taken.</summary>
    public bool HasStartArrived { get; private set; }

    /// <summary>The round's shared start time, once its start call has been taken.</summary>
    public double NetworkStart => _networkStart;

    /// <summary>The mode this controller runs.</summary>
    protected abstract GameMode Mode { get; }

    /// <summary>The arena's countdown, set by the designer.</summary>
    protected abstract InitialCountdownTimer? Countdown { get; }

    /// <summary>Whether a missing relay or status service is logged (it always disables the controller).</summary>
    protected virtual bool LogsMissingSingletons => true;

    protected double SharedTime => Session.Client?.ServerTime ?? 0;

    protected bool IsMaster => Session.Client is { IsMasterClient: true };

    /// <summary>The mode has started: the room holds its started key as true.</summary>
    public bool HasGameStarted =>
        Session.Client?.CurrentRoom is { } room && RoomDecision.Holds(room, Mode.GetGameStartedKey(), out var started) && started is true;

    protected override void OnEnable()
    {
        _relay = PhotonEventRelay.Instance;
        _status = PlayerStatusManager.Instance;
        if (!_relay.IsAlive() || !_status.IsAlive())
        {
            if (LogsMissingSingletons) Log.Error("Missing singleton(s) in scene");
            _relay = null;
            _status = null;
            Enabled = false;
            return;
        }
        _relay.RoomPropertiesUpdated += OnRoomPropertiesUpdate;
        _relay.MasterClientSwitched += OnMasterClientSwitched;
        _status.PlayerStatusChanged += OnPlayerStatusChanged;
        LocalEvents.LocalVehicleSpawned += OnLocalVehicleSpawned;
        InitialCountdownTimer.OnCountdownTimerHasExpired += OnCountdownExpired;
        LocalEvents.RoundOver += OnRoundOver;
    }

    protected override void OnDisable()
    {
        if (_relay is not null)
        {
            _relay.RoomPropertiesUpdated -= OnRoomPropertiesUpdate;
            _relay.MasterClientSwitched -= OnMasterClientSwitched;
        }
        if (_status is not null) _status.PlayerStatusChanged -= OnPlayerStatusChanged;
        LocalEvents.LocalVehicleSpawned -= OnLocalVehicleSpawned;
        InitialCountdownTimer.OnCountdownTimerHasExpired -= OnCountdownExpired;
        LocalEvents.RoundOver -= OnRoundOver;
    }

    protected override void OnFirstFrame() => MarkSceneLoaded();

    /// <summary>At "GO!": the master sends the round's start to every client.</summary>
    public void StartGame()
    {
        if (IsMaster) SendStart(SharedTime);
    }

    /// <summary>The master's start call, with the mode's arguments and receivers.</summary>
    protected abstract void SendStart(double now);

    /// <summary>What the mode does when its start call is taken, before the camera and input are switched.</summary>
    protected abstract void SetUpRound(double networkStart);

    /// <summary>What a client that becomes master after the start does for the mode.</summary>
    protected virtual void OnBecameMasterAfterStart()
    {
    }

    /// <summary>Room changes of the mode's own keys.</summary>
    protected virtual void OnModeRoomChange(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
    }

    /// <summary>
    /// Takes a start call once per round, and only when the server stamped it as the master's
    /// (a buffered replay to a late loader keeps that stamp) with a finite start time.
    /// </summary>
    protected bool AcceptStart(double networkStart, RemoteCallInfo info)
    {
        if (!info.SentByMaster)
        {
            Log.Warning($"{SetStartCall} from actor {info.SenderActor}, who was not the master, refused.");
            return false;
        }
        if (!double.IsFinite(networkStart))
        {
            Log.Warning($"{SetStartCall} with a start time that is not finite refused.");
            return false;
        }
        if (HasStartArrived) return false;
        HasStartArrived = true;
        _networkStart = networkStart;
        return true;
    }

    /// <summary>The common part of taking the start: the mode's set-up, then the gameplay camera and the driver's controls.</summary>
    protected void BeginRound(double networkStart)
    {
        SetUpRound(networkStart);
        LocalEvents.RaiseSetCamera(0);
        if (_localVehicle.IsAlive()) OnRoundStartedWithVehicle(_localVehicle);
    }

    /// <summary>The local vehicle at the round's start: its controls go on.</summary>
    protected virtual void OnRoundStartedWithVehicle(SceneObject vehicle) => ToggleVehicleInput(vehicle, true);

    public static void ToggleVehicleInput(SceneObject vehicle, bool enable)
    {
        if (vehicle.GetComponent<VehicleController>() is not { } controller) return;
        controller.Input.AutomaticInput = enable;
        // Controls switched off let go too, so a held pedal does not drive on.
        if (!enable) controller.Input.Release();
    }

    private void MarkSceneLoaded()
    {
        if (Session.Client is { InRoom: true } client)
            client.SetPlayerProperties(client.LocalPlayer.ActorNumber, new PropertyTable { [SceneLoadedKey] = true });
        TryBeginLobbyCountdown();
    }

    private void OnPlayerStatusChanged(int actor, string key, object? value)
    {
        if (key == SceneLoadedKey && value is true) TryBeginLobbyCountdown();
    }

    private void TryBeginLobbyCountdown()
    {
        if (Session.Client?.CurrentRoom is not { } room) return;
        var players = room.Players.Values;
        var loaded = players.Count(p => p.CustomProperties[SceneLoadedKey] is true);
        if (loaded > 0 && _lobbyTimerRoutine is null)
        {
            _lobbyTimerStart = SharedTime;
            _lobbyTimerRoutine = StartRoutine(LobbyCountdown());
        }
        if (loaded == room.PlayerCount && !HasGameStarted && _delayedStartRoutine is null)
            _delayedStartRoutine = StartRoutine(DelayedGameStart(AllLoadedDelaySeconds));
    }

    private IEnumerator LobbyCountdown()
    {
        while (!HasGameStarted && SharedTime - _lobbyTimerStart < LobbyTimeoutSeconds)
            yield return Wait.NextFrame;
        if (IsMaster) StartRoutine(InitialGameSetup());
    }

    private IEnumerator DelayedGameStart(double delay)
    {
        var target = SharedTime + delay;
        while (SharedTime < target)
            yield return Wait.NextFrame;
        if (IsMaster) StartRoutine(InitialGameSetup());
        _delayedStartRoutine = null;
    }

    private IEnumerator InitialGameSetup()
    {
        if (!IsMaster) yield break;
        yield return Wait.Seconds(SetupDelaySeconds);
        if (!HasGameStarted) WriteOnce(GameKeys.Room.INITIAL_SETUP);
        yield return Wait.Seconds(StartedDelaySeconds);
        BeginGameAsMasterOrRequest();
    }

    private void BeginGameAsMasterOrRequest()
    {
        StopRoutine(_lobbyTimerRoutine);
        StopRoutine(_delayedStartRoutine);
        if (IsMaster && !HasGameStarted) WriteOnce(Mode.GetGameStartedKey());
    }

    private void WriteOnce(string key)
    {
        if (Session.Client is { CurrentRoom: { } room } client)
            client.SetRoomProperties(new PropertyTable { [key] = true }, RoomDecision.Undecided(room, key));
    }

    private void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        if (!_setupSeen && RoomDecision.Has(changed, GameKeys.Room.INITIAL_SETUP, writer) && changed[GameKeys.Room.INITIAL_SETUP] is true)
        {
            _setupSeen = true;
            LocalEvents.RaiseLocalInitialSetup();
            LocalEvents.RaiseToggleCinematicCamera(true, CinematicCamera.CinematicType.Starter);
        }
        var startedKey = Mode.GetGameStartedKey();
        if (!_startedSeen && RoomDecision.Has(changed, startedKey, writer) && changed[startedKey] is true)
        {
            _startedSeen = true;
            FadeInHud();
            if (IsMaster) WriteCountdownKeyIfAbsent();
        }
        OnModeRoomChange(changed, writer);
    }

    /// <summary>The mode's HUD fades in when the round's started key arrives.</summary>
    protected abstract void FadeInHud();

    private void WriteCountdownKeyIfAbsent()
    {
        if (Countdown is { } countdown && !countdown.TryGetStartTime(out _)) countdown.SetStartTime();
    }

    private void OnMasterClientSwitched(Player newMaster)
    {
        if (!IsMaster) return;
        if (!HasGameStarted)
        {
            if (_delayedStartRoutine is null) _delayedStartRoutine = StartRoutine(DelayedGameStart(NewMasterDelaySeconds));
            return;
        }
        // The old master may have left between two steps of the start: finish what it left undone.
        if (Countdown is { } countdown && !countdown.TryGetStartTime(out _)) countdown.SetStartTime();
        else if (_countdownExpired && !HasStartArrived) StartGame();
        OnBecameMasterAfterStart();
    }

    private void OnCountdownExpired()
    {
        _countdownExpired = true;
        StartGame();
    }

    private void OnLocalVehicleSpawned(SceneObject vehicle)
    {
        _localVehicle = vehicle;
        ToggleVehicleInput(vehicle, false);
        LocalEvents.RaiseSetCamera(1);
        // A vehicle that arrives after the start (a late loader) is not left standing.
        if (HasStartArrived)
        {
            LocalEvents.RaiseSetCamera(0);
            OnRoundStartedWithVehicle(vehicle);
        }
    }

    private void OnRoundOver()
    {
        StopAllRoutines();
        Enabled = false;
    }
}
