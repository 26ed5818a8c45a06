using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;
using Velkor.Overlays;

namespace Velkor;

/// <summary>
/// The spectator camera. A player who is out of the round, or has finished the race, watches the
/// others through their own vehicle cameras: the local rig goes dark, another player's rig is
/// shown, the player steps to the next or previous one, and the view moves on by itself when the
/// watched player is eliminated, finishes, or gets a new vehicle. Nothing is sent: everything
/// comes from the player status service, the vehicle registry and the bus.
/// Its two process-wide flags say whether the local player is spectating and whom it watches;
/// anyone may read them, only the spectator camera writes them.
/// </summary>
public sealed class ObserverCameraManager : Behaviour
{
    public const int NoObservedActor = -1;

    /// <summary>One wait for a watched player's new vehicle; the view gives up after <see cref="AwaitSteps"/> of them.</summary>
    public const float AwaitStepSeconds = 0.1f;
    public const int AwaitSteps = 100;

    /// <summary>
    /// Set when the arena freezes its last picture at round over: a watched rig that would go dark
    /// then stays on until <see cref="LocalEvents.CaptureFinished"/>, so the still is taken from it.
    /// </summary>
    public bool holdViewUntilCapture;

    private readonly Dictionary<int, NetworkView> _photonViewCache = [];
    private bool _isObserverMode;
    private int _currentObservedActorNumber = NoObservedActor;
    private bool _gameIsOver;
    private bool _localCamerasDisabled;
    private CameraSwitcher? _currentCameraSwitcher;
    private int _awaitingActorNumber = NoObservedActor;
    private Routine? _awaitRoutine;
    private SceneObject? _lastHudPivot;
    private bool _lastHudPivotPrevActive;
    private PlayerStatusManager? _status;
    private VehicleEntityManager? _registry;
    private bool _subscribed;

    /// <summary>The local player is spectating.</summary>
    public static bool IsObserverModeStatic { get; private set; }

    /// <summary>The actor number of the player being watched, or <see cref="NoObservedActor"/>.</summary>
    public static int CurrentObservedActorStatic { get; private set; } = NoObservedActor;

    public bool IsObserverMode => _isObserverMode;

    public int CurrentObservedActorNumber => _currentObservedActorNumber;

    /// <summary>Bound to the observer page's Next button.</summary>
    public void FindNextObserverPlayer() => SwitchToRelativeObserver(+1);

    /// <summary>Bound to the observer page's Previous button.</summary>
    public void FindPreviousObserverPlayer() => SwitchToRelativeObserver(-1);

    /// <summary>Bound to the results screen's spectate button: tells the rest of the game that the player chose to watch.</summary>
    public void ManualOberverModeEnter() => LocalEvents.RaiseManualOberverModeEnter();

    /// <summary>Spectating begins, or the watched player changes.</summary>
    internal static void SetObserverState(bool observing, int observedActor)
    {
        IsObserverModeStatic = observing;
        CurrentObservedActorStatic = observing ? observedActor : NoObservedActor;
    }

    /// <summary>Back to not spectating: at round over and when the spectator camera goes with its arena.</summary>
    internal static void ClearObserverState() => SetObserverState(false, NoObservedActor);

    protected override void OnFirstFrame()
    {
        _status = PlayerStatusManager.Instance.IsAlive() ? PlayerStatusManager.Instance : null;
        _registry = VehicleEntityManager.Instance.IsAlive() ? VehicleEntityManager.Instance : null;
        if (_status is not null) _status.PlayerStatusChanged += OnPlayerStatusChanged;
        if (_registry is not null)
        {
            _registry.OnEntityRegistered += HandleVehicleEntityRegistered;
            _registry.OnEntityUnregistered += HandleVehicleEntityUnregistered;
        }
        LocalEvents.EnterObserverMode += ActivateObserverMode;
        LocalEvents.RoundOver += OnRoundOver;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            if (_status is not null) _status.PlayerStatusChanged -= OnPlayerStatusChanged;
            if (_registry is not null)
            {
                _registry.OnEntityRegistered -= HandleVehicleEntityRegistered;
                _registry.OnEntityUnregistered -= HandleVehicleEntityUnregistered;
            }
            LocalEvents.EnterObserverMode -= ActivateObserverMode;
            LocalEvents.RoundOver -= OnRoundOver;
            _subscribed = false;
        }
        LocalEvents.CaptureFinished -= ReleaseHeldView;
        ClearObserverState();
    }

    // ---- entering and leaving ------------------------------------------------------------------

    private void ActivateObserverMode()
    {
        if (_isObserverMode || _gameIsOver) return;
        _isObserverMode = true;
        SetObserverState(true, _currentObservedActorNumber);
        DisableLocalPlayerCameras();
        SetObserverToRemoteVehicle();
    }

    private void OnRoundOver()
    {
        _isObserverMode = false;
        _gameIsOver = true;
        _currentObservedActorNumber = NoObservedActor;
        ClearObserverState();
        _photonViewCache.Clear();
        // Nothing reacts after the round, the end of a wait for a vehicle included.
        StopAwaiting();

        var mode = CurrentMode;
        if (mode.TryGetRacePassKeys(out _, out _) && _status is not null && _status.HasUnpassedPlayers(mode))
        {
            LocalEvents.CaptureFinished -= ReleaseHeldView;
            if (holdViewUntilCapture && _currentCameraSwitcher.IsAlive()) LocalEvents.CaptureFinished += ReleaseHeldView;
            else DisablePreviousPlayerCameras();
        }
        _localCamerasDisabled = false;
    }

    private void ReleaseHeldView()
    {
        LocalEvents.CaptureFinished -= ReleaseHeldView;
        DisablePreviousPlayerCameras();
    }

    private void DisableLocalPlayerCameras()
    {
        if (!_localCamerasDisabled
            && _registry is not null
            && LocalActor is { } local
            && _registry.TryGetEntity(local, out var entity)
            && entity.IsAlive()
            && entity.View is { } view
            && TryGetCameraSwitcher(view, out var rig))
            rig.DisableAllCameras();
        _localCamerasDisabled = true;
    }

    // ---- choosing whom to watch ----------------------------------------------------------------

    private void SetObserverToRemoteVehicle()
    {
        var eligible = EligibleActors();
        if (eligible.Count == 0) return;
        ShowInsteadOfCurrent(eligible[0]);
    }

    private void SwitchToRelativeObserver(int direction)
    {
        if (!_isObserverMode) return;
        var actor = FindClosestObserverPlayer(direction);
        if (actor == NoObservedActor) return;
        ShowInsteadOfCurrent(actor);
    }

    /// <summary>The eligible player <paramref name="direction"/> steps away from the watched one, wrapping both ways; -1 for none.</summary>
    private int FindClosestObserverPlayer(int direction)
    {
        var eligible = EligibleActors();
        var n = eligible.Count;
        if (n == 0) return NoObservedActor;
        if (_currentObservedActorNumber == NoObservedActor) return direction > 0 ? eligible[0] : eligible[^1];
        var i = eligible.IndexOf(_currentObservedActorNumber);
        if (i < 0) return eligible[0];
        return eligible[((i + direction) % n + n) % n];
    }

    /// <summary>
    /// The room's other players, by ascending actor number, that have a vehicle in the registry
    /// and, in a race, have not finished. A wreck still registered keeps its player eligible.
    /// Without a registry there is nothing to show, so nobody is.
    /// </summary>
    private List<int> EligibleActors()
    {
        if (_registry is null || RoomClient is not { CurrentRoom: { } room } client) return [];
        var local = client.LocalPlayer.ActorNumber;
        return room.Players.Keys
            .Where(actor => actor != local && _registry.TryGetEntity(actor, out _) && !HasPassed(actor))
            .Order()
            .ToList();
    }

    // The previous rig goes dark and its marker comes back before another rig is shown, so one
    // camera and one listener are on and no vehicle keeps a hidden marker it no longer needs.
    private void ShowInsteadOfCurrent(int actor)
    {
        RestoreLastHudPivot();
        DisablePreviousPlayerCameras();
        ActivateObserverCamera(actor);
    }

    private void ActivateObserverCamera(int actor)
    {
        if (_registry is null || !_registry.TryGetEntity(actor, out _) || HasPassed(actor))
        {
            SetObserverToRemoteVehicle();
            return;
        }

        if (FindView(actor) is not { } view)
        {
            AwaitVehicleOf(actor);
            return;
        }
        if (!TryGetCameraSwitcher(view, out var rig)) return;

        // A player on screen ends any wait for another's vehicle, so a later arrival or the
        // wait's end does not take the view from whom the player chose.
        StopAwaiting();
        rig.RemoteEnableCurrentDisableOthers(0);
        _currentCameraSwitcher = rig;
        _currentObservedActorNumber = actor;
        SetObserverState(true, actor);

        if (view.Owner.GetComponent<VehicleHealthManager>() is { } health)
        {
            health.UpdateUI(health.CurrentHealth);
            VehicleHealthManager.LocalHealthChanged?.Invoke(health.CurrentHealth);
        }
        if (_registry.TryGetGameObject(actor, out var vehicle))
        {
            ApplyHudPivotForObserved(vehicle);
            Minimap.Active(World)?.Follow(vehicle.Transform);
        }
    }

    private NetworkView? FindView(int actor)
    {
        if (_photonViewCache.TryGetValue(actor, out var cached) && cached.IsAlive()) return cached;
        if (_registry is not null && _registry.TryGetEntity(actor, out var entity) && entity.IsAlive() && entity.View is { } view && view.IsAlive())
        {
            _photonViewCache[actor] = view;
            return view;
        }
        return null;
    }

    /// <summary>The rig under the vehicle's "Cameras" child, which is switched on when it is off.</summary>
    private static bool TryGetCameraSwitcher(NetworkView view, [NotNullWhen(true)] out CameraSwitcher? rig)
    {
        rig = null;
        if (view.Owner.Transform.Find(VehicleParts.Cameras) is not { } cameras) return false;
        if (!cameras.Owner.ActiveSelf) cameras.Owner.SetActive(true);
        rig = cameras.Owner.GetComponent<CameraSwitcher>();
        return rig is not null;
    }

    private void ApplyHudPivotForObserved(SceneObject vehicle)
    {
        if (vehicle.Transform.Find(VehicleParts.HudPivot) is not { } pivot)
        {
            _lastHudPivot = null;
            return;
        }
        _lastHudPivot = pivot.Owner;
        _lastHudPivotPrevActive = pivot.Owner.ActiveSelf;
        pivot.Owner.SetActive(false);
    }

    private void RestoreLastHudPivot()
    {
        if (_lastHudPivot.IsAlive()) _lastHudPivot.SetActive(_lastHudPivotPrevActive);
        _lastHudPivot = null;
    }

    private void DisablePreviousPlayerCameras()
    {
        if (_currentCameraSwitcher.IsAlive()) _currentCameraSwitcher.DisableAllCameras();
        _currentCameraSwitcher = null;
    }

    // ---- waiting for a vehicle -----------------------------------------------------------------

    private void AwaitVehicleOf(int actor)
    {
        StopAwaiting();
        _awaitingActorNumber = actor;
        _awaitRoutine = StartRoutine(AwaitNewEntityOrTimeout());
    }

    private IEnumerator AwaitNewEntityOrTimeout()
    {
        for (var waits = 0; waits < AwaitSteps; waits++) yield return Wait.Seconds(AwaitStepSeconds);
        _awaitingActorNumber = NoObservedActor;
        _awaitRoutine = null;
        SetObserverToRemoteVehicle();
    }

    private void StopAwaiting()
    {
        StopRoutine(_awaitRoutine);
        _awaitRoutine = null;
        _awaitingActorNumber = NoObservedActor;
    }

    // ---- what others report --------------------------------------------------------------------

    private void HandleVehicleEntityRegistered(VehicleEntity entity)
    {
        if (!_isObserverMode || _gameIsOver || entity.View is not { } view) return;
        var actor = view.OwnerActor;
        _photonViewCache[actor] = view;
        Log.Info($"[ObserverCameraManager] HandleVehicleEntityRegistered for actor {actor}, currentObserved={_currentObservedActorNumber}, awaiting={_awaitingActorNumber}");

        if (actor == _awaitingActorNumber)
        {
            Log.Info($"[ObserverCameraManager] Awaiting actor {actor} has registered; activating camera.");
            StopAwaiting();
            ShowInsteadOfCurrent(actor);
        }
        else if (actor == _currentObservedActorNumber)
        {
            Log.Info($"[ObserverCameraManager] Currently observed actor {actor} got new entity; reactivating camera.");
            ShowInsteadOfCurrent(actor);
        }
        else if (actor == LocalActor)
        {
            Log.Info($"[ObserverCameraManager] Local actor {actor} registered vehicle while in observer mode; activating camera.");
            ShowInsteadOfCurrent(actor);
        }
    }

    // The watched vehicle is gone with nothing in its place yet. A player still in the room may
    // be changing vehicles: the view waits for the new one as it does for a vehicle not yet
    // there. A player who left is not coming back: the view moves on at once, and with nobody
    // left to watch the arena's own camera shows the arena.
    private void HandleVehicleEntityUnregistered(VehicleEntity entity)
    {
        if (!_isObserverMode || _gameIsOver || entity.Registration is not { Actor: var actor }) return;
        if (actor != _currentObservedActorNumber) return;
        _photonViewCache.Remove(actor);
        if (RoomClient?.CurrentRoom?.GetPlayer(actor) is not null)
        {
            AwaitVehicleOf(actor);
            return;
        }
        var next = FindClosestObserverPlayer(+1);
        if (next != NoObservedActor)
        {
            ShowInsteadOfCurrent(next);
            return;
        }
        RestoreLastHudPivot();
        DisablePreviousPlayerCameras();
        _currentObservedActorNumber = NoObservedActor;
        SetObserverState(true, NoObservedActor);
        LocalEvents.RaiseCameraChanged();
    }

    private void OnPlayerStatusChanged(int actorNumber, string key, object? value)
    {
        if (!_isObserverMode || _gameIsOver || actorNumber != _currentObservedActorNumber || value is not true) return;
        var moveOn = key == GameKeys.Player.ELIMINATED
            || (CurrentMode.TryGetRacePassKeys(out var passedKey, out _) && key == passedKey);
        if (moveOn) SwitchToRelativeObserver(+1);
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static GameMode CurrentMode => GameModeManager.CurrentSceneMode?.modeType ?? GameMode.None;

    private NetClient? RoomClient => NetworkSession.Of(World).Client is { InRoom: true } client ? client : null;

    private int? LocalActor => RoomClient?.LocalPlayer.ActorNumber;

    // Only races have finishers; elsewhere nobody drops out for passing.
    private bool HasPassed(int actor)
    {
        var mode = CurrentMode;
        return mode.TryGetRacePassKeys(out _, out _) && _status is not null && _status.IsPlayerPassed(actor, mode);
    }
}
