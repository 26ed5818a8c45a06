using System.Collections;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Engine.Routines;
using Velkor.Net;
using Velkor.Networking;

/// <summary>
/// Runs an arena's heal points. It numbers the points as they report their creation, so every
/// client numbers them alike; it turns the local player's own damaged vehicle touching a ready
/// point into event 30, and on every client applies each use: the point goes away until a time
/// of shared network time, the vehicle loses its dents, and its owner's client repairs it.
/// </summary>
public sealed class HealPointManager : Behaviour, IEventReceiver
{
    /// <summary>How far an end time may lie beyond the cooldown after shared now, for the clients' clocks to differ.</summary>
    public const double ClockTolerance = 1;

    public HealPointEventsChannel? eventsChannel;

    /// <summary>Seconds a used point stays away.</summary>
    public float healCooldown = 20;

    private readonly List<HealPointEntity> _active = [];
    private readonly Dictionary<int, double> _cooldownEndById = [];
    private readonly Dictionary<int, Routine> _cooldownRoutineById = [];
    private int _nextId;

    private NetworkSession Session => NetworkSession.Of(World);

    private double Now => Session.Client?.ServerTime ?? 0;

    protected override void OnEnable()
    {
        if (eventsChannel is not null)
        {
            eventsChannel.OnSpawned += HandleSpawned;
            eventsChannel.OnDespawned += HandleDespawned;
            eventsChannel.OnTriggerEntered += HandleTrigger;
        }
        Session.EventReceivers.Add(this);
    }

    protected override void OnDisable()
    {
        if (eventsChannel is not null)
        {
            eventsChannel.OnSpawned -= HandleSpawned;
            eventsChannel.OnDespawned -= HandleDespawned;
            eventsChannel.OnTriggerEntered -= HandleTrigger;
        }
        Session.EventReceivers.Remove(this);
        StopAllRoutines();
        _cooldownRoutineById.Clear();
        _cooldownEndById.Clear();
        _active.Clear();
        _nextId = 0;
    }

    public void HandleSpawned(HealPointEntity e)
    {
        if (_active.Contains(e)) return;
        _active.Add(e);
        e.Id = _nextId++;
        // A use that arrived before the point was numbered.
        if (!_cooldownEndById.TryGetValue(e.Id, out var end)) return;
        if (end > Now)
        {
            SafeDisable(e.Owner);
            RestartCooldownRoutine(e.Id, end);
        }
        else
        {
            SafeEnable(e.Owner);
            _cooldownEndById.Remove(e.Id);
        }
    }

    public void HandleDespawned(HealPointEntity e) => _active.Remove(e);

    /// <summary>
    /// On the client that sees the contact: this client's own vehicle, damaged and still in the
    /// round, touching a ready point sends event 30; the point waits for the event like every client.
    /// </summary>
    public void HandleTrigger(HealPointEntity point, Collider other)
    {
        if (IsOnCooldown(point)) return;
        if (other.Transform.Parent?.Owner is not { Tag: VehicleParts.Tag } vehicle) return;
        if (vehicle.GetComponent<NetworkView>() is not { IsMine: true } view) return;
        if (!CanBeHealed(vehicle, view) || vehicle.GetComponent<VehicleHealthManager>() is not { } health || health.CurrentHealth >= health.MaxHealth) return;
        Session.RaiseEvent(GameKeys.Events.HEALPOINT_USED_EVENT_CODE, new object[] { point.Id, Now + healCooldown, view.ViewId }, EventReceivers.All, reliable: true);
    }

    public void OnEvent(NetEvent netEvent)
    {
        if (netEvent.Code != GameKeys.Events.HEALPOINT_USED_EVENT_CODE) return;
        if (netEvent.Content is not object?[] { Length: >= 3 } payload) return;
        if (Refusal(payload, netEvent.Sender) is { } why)
        {
            Log.Warning($"[HealPointManager] Event {netEvent.Code} from actor {netEvent.Sender.Actor} refused: {why}.");
            return;
        }
        var id = (int)payload[0]!;
        var end = (double)payload[1]!;
        var view = Session.FindView((int)payload[2]!)!;

        _cooldownEndById[id] = end;
        SafeDisable(FindActiveById(id)?.Owner);
        RestartCooldownRoutine(id, end);

        // Dents are this client's own to undo; the hit points are the owner's.
        var vehicle = view.Owner;
        vehicle.GetComponent<Vehicle_Damage>()?.RestoreMeshes();
        if (view.IsMine && CanBeHealed(vehicle, view)) vehicle.GetComponent<VehicleHealthManager>()?.HealToFull();
    }

    /// <summary>Whether the point's stored end time is still ahead in shared network time.</summary>
    public bool IsOnCooldown(HealPointEntity e) => _cooldownEndById.TryGetValue(e.Id, out var end) && Now < end;

    public HealPointEntity? FindActiveById(int id) => _active.Find(e => e.Id == id);

    public void RestartCooldownRoutine(int pointId, double endTs)
    {
        if (_cooldownRoutineById.Remove(pointId, out var running)) StopRoutine(running);
        if (endTs - Now <= 0)
        {
            SafeEnable(FindActiveById(pointId)?.Owner);
            _cooldownEndById.Remove(pointId);
            return;
        }
        if (StartRoutine(CooldownRoutine(pointId, endTs)) is { } routine) _cooldownRoutineById[pointId] = routine;
    }

    /// <summary>Waits out the time left until <paramref name="endTs"/>, in unscaled real time, then brings the point back.</summary>
    public IEnumerator CooldownRoutine(int pointId, double endTs)
    {
        var remaining = (float)(endTs - Now);
        if (remaining > 0) yield return Wait.RealSeconds(remaining);
        SafeEnable(FindActiveById(pointId)?.Owner);
        _cooldownEndById.Remove(pointId);
        _cooldownRoutineById.Remove(pointId);
    }

    public static void SafeDisable(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.ActiveSelf) obj.SetActive(false);
    }

    public static void SafeEnable(SceneObject? obj)
    {
        if (obj.IsAlive() && !obj.ActiveSelf) obj.SetActive(true);
    }

    // A wreck, or the vehicle of a player out of the round, is not repaired.
    private static bool CanBeHealed(SceneObject vehicle, NetworkView view) =>
        vehicle.GetComponent<VehicleHealthManager>() is { IsActiveAndEnabled: true, IsVehicleDestroyed: false, CurrentHealth: > 0 }
        && (PlayerStatusManager.Instance is not { } status || status.IsPlayerActive(view.OwnerActor));

    /// <summary>Why a use is not taken: it must name a point of this arena and a vehicle of its sender, with a finite end within the cooldown.</summary>
    private string? Refusal(object?[] payload, SenderStamp sender)
    {
        if (payload[0] is not int id || payload[1] is not double end || payload[2] is not int viewId) return "its items are not an int, a double and an int";
        if (FindActiveById(id) is null) return $"there is no heal point {id}";
        if (!double.IsFinite(end) || end > Now + healCooldown + ClockTolerance) return $"its end time {end} is not within the cooldown after now ({Now})";
        if (Session.FindView(viewId) is not { } view || !view.IsFromOwner(sender)) return $"vehicle {viewId} is not the sender's";
        return null;
    }
}
