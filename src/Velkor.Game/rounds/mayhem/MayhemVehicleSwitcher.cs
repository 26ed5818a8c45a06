using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Engine.Randomness;
using Velkor.Engine.Routines;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The Mayhem vehicle swap zone. A player whose own vehicle drives into the zone, or onto one of
/// its pads, gets the next vehicle of a shuffled list in its place, with the same pose, speed,
/// spin and hit points, blinking invulnerable for a moment; the same player may swap again after
/// 25 s. Each client swaps only its own vehicle, over the network, so the others see the change
/// as one vehicle leaving and another arriving. The Mayhem controller closes the zone by
/// deactivating its object.
/// </summary>
public sealed class MayhemVehicleSwitcher : NetworkBehaviour, IEventReceiver, ITriggerHandler
{
    public const float RespawnCooldown = 25;
    public const float RetrySeconds = 0.5f;
    public const float SwapInvulnerabilitySeconds = 3;
    public const float HitPointsWithoutHealth = 100;

    /// <summary>The vehicles the zone hands out; every zone of the game carries the same list.</summary>
    public List<VehiclePrefabSet> vehicles = [];

    /// <summary>Template of the effect shown at a swap; none shows nothing.</summary>
    public string? transformationEffectPrefab;

    /// <summary>The arena's default vehicle, made instead when the service refuses the swapped-in one.</summary>
    public VehiclePrefabSet? defaultVehicle;

    private static readonly Dictionary<int, float> LastRespawnTime = [];
    private static int[]? _shuffledIndices;
    private static int _spawnIndex;

    private readonly HashSet<int> playersInZone = [];
    private PlayerStatusManager? _playerStatus;
    private Routine? _cooldownTimer;

    /// <summary>The actors whose own vehicle this client sees inside the zone.</summary>
    internal IReadOnlyCollection<int> PlayersInZone => playersInZone;

    /// <summary>The shuffled order of the list, made once per process.</summary>
    internal static IReadOnlyList<int>? ShuffledOrder => _shuffledIndices;

    internal static int SpawnIndex => _spawnIndex;

    private bool IsLocal(int actor) => Session.Client is { InRoom: true, LocalPlayer: { } me } && me.ActorNumber == actor;

    /// <summary>Forgets the swaps and the shuffled order of this process, as a fresh start of the game would.</summary>
    internal static void ResetProcessState()
    {
        LastRespawnTime.Clear();
        _shuffledIndices = null;
        _spawnIndex = 0;
    }

    protected override void OnCreate()
    {
        if (_shuffledIndices is null) ShuffleVehicleIndices();
        else if (_shuffledIndices.Length != vehicles.Count)
        {
            Log.Warning($"[MayhemVehicleSwitcher] '{Owner.Name}' hands out {vehicles.Count} vehicles, not the {_shuffledIndices.Length} of the zone first made; its order is shuffled anew.");
            ShuffleVehicleIndices();
        }
        _playerStatus = PlayerStatusManager.Instance;
    }

    protected override void OnEnable()
    {
        VehicleSwitcherReceiver.OnAnyTriggerEnter += HandleTriggerEnter;
        VehicleSwitcherReceiver.OnAnyTriggerExit += HandleTriggerExit;
        Session.EventReceivers.Add(this);
    }

    protected override void OnDisable()
    {
        VehicleSwitcherReceiver.OnAnyTriggerEnter -= HandleTriggerEnter;
        VehicleSwitcherReceiver.OnAnyTriggerExit -= HandleTriggerExit;
        Session.EventReceivers.Remove(this);
        StopAllRoutines();
        _cooldownTimer = null;
    }

    protected override void OnFirstFrame() => VehicleSwitcherReceiver.RaiseCooldownState(false);

    public void OnTriggerEnter(Collider other) => HandleTriggerEnter(other);

    public void OnTriggerExit(Collider other) => HandleTriggerExit(other);

    /// <summary>A collider of this client's own vehicle entering the zone or a pad: that vehicle tries to swap.</summary>
    public void HandleTriggerEnter(Collider other)
    {
        if (OwnVehicleOf(other) is not var (vehicle, actor)) return;
        if (_playerStatus.IsAlive() && !_playerStatus.IsPlayerActive(actor)) return;
        playersInZone.Add(actor);
        StartRoutine(SwapRoutine(vehicle, actor));
    }

    /// <summary>
    /// Any collider of this client's own vehicle leaving the zone or a pad takes its player out of
    /// it; one switched off or destroyed there (an ignore collider at the end of invulnerability,
    /// a swapped vehicle) has not driven out.
    /// </summary>
    public void HandleTriggerExit(Collider other)
    {
        if (!other.IsAlive() || !other.IsActiveAndEnabled) return;
        if (OwnVehicleOf(other) is var (_, actor)) playersInZone.Remove(actor);
    }

    public void OnEvent(NetEvent netEvent)
    {
        if (netEvent.Code != GameKeys.Events.VEHICLESWITCH_EVENT_CODE) return;
        if (netEvent.Content is not object?[] { Length: 1 } payload || payload[0] is not int actor || actor != netEvent.Sender.Actor)
        {
            Log.Warning($"[MayhemVehicleSwitcher] Event {netEvent.Code} from actor {netEvent.Sender.Actor} refused: it must carry its sender's own actor number.");
            return;
        }
        // The swap itself started the timer; one runs per player.
        if (IsLocal(actor) && _cooldownTimer is not { IsRunning: true }) BeginCooldown();
    }

    /// <summary>When <paramref name="actor"/> has not swapped yet, or its last swap is at least 25 s of frame time ago.</summary>
    public bool CanRespawn(int actor) =>
        !LastRespawnTime.TryGetValue(actor, out var last) || (float)World.Time.FrameTime - last >= RespawnCooldown;

    /// <summary>In a room, republishes the local player's stored vehicle choice, which a swap does not change.</summary>
    public void UpdatePlayerVehicleProps()
    {
        if (Session.Client is not { InRoom: true, LocalPlayer: { } player } client) return;
        client.SetPlayerProperties(player.ActorNumber, new PropertyTable { [GameKeys.Player.PLAYER_VEHICLE_NAME] = LocalPlayerPrefs.LoadMultiplayerPrefabName() });
    }

    /// <summary>
    /// Replaces <paramref name="vehicle"/> by the next vehicle of the list. The new vehicle is
    /// made sure of first (a known template, in a room, with a view id left); only then is the old
    /// one destroyed and the new one made, in that order, so the two never stand together. A
    /// vehicle out of hit points is not swapped. Returns whether the swap happened.
    /// </summary>
    internal bool RespawnVehicle(SceneObject vehicle, int playerID)
    {
        if (!vehicle.IsAlive() || vehicle.GetComponent<NetworkView>() is not { IsNetworkDestroyed: false } view) return false;
        var health = vehicle.GetComponent<VehicleHealthManager>();
        if (health is { IsActiveAndEnabled: true } && (health.CurrentHealth <= 0 || health.IsVehicleDestroyed))
        {
            Log.Info($"[MayhemVehicleSwitcher] Actor {playerID}'s vehicle is out of hit points; it is not swapped.");
            return false;
        }
        if (vehicles.Count == 0)
        {
            Log.Warning($"[MayhemVehicleSwitcher] '{Owner.Name}' has no vehicles to hand out.");
            return false;
        }
        var entry = vehicles[_shuffledIndices![_spawnIndex]];
        _spawnIndex = (_spawnIndex + 1) % vehicles.Count;
        var template = entry.multiplayerPrefabName;
        if (!VehicleReplacement.CanMake(Session, template))
        {
            Log.Warning($"[MayhemVehicleSwitcher] Actor {playerID} keeps vehicle {view.ViewId}: '{template}' cannot be made now.");
            return false;
        }

        var hitPoints = health?.CurrentHealth ?? HitPointsWithoutHealth;
        VehicleReplacement.Replace(Session, vehicle,
            new VehicleReplacement.Change(template, hitPoints, defaultVehicle, transformationEffectPrefab, SwapInvulnerabilitySeconds, nameof(MayhemVehicleSwitcher)));
        LastRespawnTime[playerID] = (float)World.Time.FrameTime;
        if (IsLocal(playerID)) BeginCooldown();
        BroadcastVehicleChange();
        if (View is { IsMine: true }) UpdatePlayerVehicleProps();
        return true;
    }

    private void ShuffleVehicleIndices()
    {
        var order = new int[vehicles.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        for (var i = 0; i < order.Length; i++)
        {
            var j = SeededRandom.Range(i, order.Length);
            (order[i], order[j]) = (order[j], order[i]);
        }
        _shuffledIndices = order;
        _spawnIndex = 0;
    }

    /// <summary>The vehicle root and owner of a collider that belongs to a networked vehicle of this client.</summary>
    private static (SceneObject Vehicle, int Actor)? OwnVehicleOf(Collider other)
    {
        var root = other.Transform.Root.Owner;
        return root.GetComponent<NetworkView>() is { IsInstantiated: true, IsMine: true } view ? (root, view.OwnerActor) : null;
    }

    // Each entering collider runs its own; it ends with its vehicle, or once the player is out or done.
    private IEnumerator SwapRoutine(SceneObject vehicle, int actor)
    {
        var retry = Wait.Seconds(RetrySeconds);
        while (vehicle.IsAlive() && vehicle.GetComponent<NetworkView>() is { IsNetworkDestroyed: false })
        {
            if (!playersInZone.Contains(actor) || (_playerStatus.IsAlive() && !_playerStatus.IsPlayerActive(actor))) yield break;
            if (CanRespawn(actor))
            {
                RespawnVehicle(vehicle, actor);
                yield break;
            }
            yield return retry;
        }
    }

    private void BeginCooldown()
    {
        StopRoutine(_cooldownTimer);
        VehicleSwitcherReceiver.RaiseCooldownState(true);
        _cooldownTimer = StartRoutine(EndCooldown());
    }

    private static IEnumerator EndCooldown()
    {
        yield return Wait.Seconds(RespawnCooldown);
        VehicleSwitcherReceiver.RaiseCooldownState(false);
    }

    private void BroadcastVehicleChange()
    {
        if (Session.Client is { InRoom: true, LocalPlayer: { } me })
            Session.RaiseEvent(GameKeys.Events.VEHICLESWITCH_EVENT_CODE, new object[] { me.ActorNumber }, EventReceivers.All, reliable: true);
    }
}
