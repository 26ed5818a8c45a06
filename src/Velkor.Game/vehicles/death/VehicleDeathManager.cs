using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Turns an eliminated player's vehicle into a wreck on this client, whoever wrote the
/// elimination: it explodes, stops, loses its player tag, is painted charcoal and throws its
/// wheels. For the local player it also announces the death on the bus and, once the wheels
/// have flown, sends the client into spectating. The wreck stays in the arena.
/// </summary>
[Requires(typeof(DeathVFXHandler))]
public sealed class VehicleDeathManager : Behaviour
{
    /// <summary>Game seconds from the thrown wheels to spectating.</summary>
    public const float ObserverDelay = 2f;

    private readonly HashSet<int> _wrecked = [];
    private DeathVFXHandler? _deathVFX;
    private PlayerStatusManager? _status;

    /// <summary>A wreck began: the actor (0 for a vehicle in hand) and the vehicle.</summary>
    public event Action<int, SceneObject>? WreckStarted;

    protected override void OnCreate() => _deathVFX = GetComponent<DeathVFXHandler>();

    protected override void OnEnable()
    {
        _status = PlayerStatusManager.Instance.IsAlive() ? PlayerStatusManager.Instance : null;
        if (_status is not null) _status.PlayerStatusChanged += OnPlayerStatusChanged;
    }

    protected override void OnDisable()
    {
        if (_status.IsAlive()) _status.PlayerStatusChanged -= OnPlayerStatusChanged;
        _status = null;
    }

    /// <summary>Wrecks the vehicle of <paramref name="actorNumber"/>, at most once per actor in this arena.</summary>
    public void TriggerDeath(int actorNumber)
    {
        // The elimination may arrive more than once (the owner and the master both writing it,
        // or a repeated write): one wreck, one explosion, one death on the bus.
        if (_wrecked.Contains(actorNumber)) return;
        if (VehicleEntityManager.Instance is not { } registry || !registry.TryGetEntity(actorNumber, out var entity) || !entity.IsAlive())
        {
            Log.Error($"VehicleDeathManager ▸ Actor {actorNumber} not found.");
            return;
        }
        _wrecked.Add(actorNumber);
        Wreck(actorNumber, entity.Owner, IsLocalPlayer(actorNumber));
    }

    /// <summary>
    /// Runs the wreck on a vehicle in hand, without the registry or the once-per-actor rule (show
    /// scenes); <paramref name="isLocalPlayer"/> announces the death and spectating on the bus.
    /// </summary>
    public void StartWreck(SceneObject vehicle, bool isLocalPlayer)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        Wreck(0, vehicle, isLocalPlayer);
    }

    private void Wreck(int actorNumber, SceneObject vehicle, bool isLocalPlayer)
    {
        StartRoutine(WreckSequence(vehicle, isLocalPlayer));
        HandlerInvoker.Invoke(WreckStarted, nameof(WreckStarted), h => ((Action<int, SceneObject>)h)(actorNumber, vehicle));
    }

    private void OnPlayerStatusChanged(int actorNumber, string key, object? value)
    {
        if (key == GameKeys.Player.ELIMINATED && value is true) TriggerDeath(actorNumber);
    }

    private bool IsLocalPlayer(int actorNumber) =>
        NetworkSession.Of(World).Client is { InRoom: true, LocalPlayer: { } player } && player.ActorNumber == actorNumber;

    // One step per frame, so the work of a wreck is spread out; the vehicle may go at any point
    // (its player leaves), and then only the bus events are left to do.
    private IEnumerator WreckSequence(SceneObject vehicle, bool isLocalPlayer)
    {
        _deathVFX?.PlayDeathExplosionVFX(vehicle);
        WreckSteps.StopDriving(vehicle);
        WreckSteps.HideTag(vehicle);
        if (isLocalPlayer) LocalEvents.RaisePlayerDied();
        yield return Wait.NextFrame;

        if (WreckSteps.PartsOf(vehicle) is { } paint) WreckSteps.Paint(paint);
        yield return Wait.NextFrame;

        if (WreckSteps.PartsOf(vehicle) is { } loosen) WreckSteps.LoosenWheels(loosen);
        yield return Wait.NextFrame;

        if (WreckSteps.PartsOf(vehicle) is { } thrown) WreckSteps.ThrowWheels(thrown, vehicle);
        yield return Wait.Seconds(ObserverDelay);

        if (isLocalPlayer) LocalEvents.RaiseEnterObserverMode();
    }
}
