using System.Diagnostics.CodeAnalysis;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The arena's registry of player vehicles on this client, by owner actor number and by network
/// view id. A newer vehicle of the same player replaces the older one; a destroyed vehicle
/// counts as absent in every lookup that hands out a vehicle's object.
/// </summary>
public sealed class VehicleEntityManager : Behaviour
{
    private readonly Dictionary<int, VehicleEntity> entitiesByActor = [];
    private readonly Dictionary<int, VehicleEntity> entitiesByViewID = [];

    public static VehicleEntityManager? Instance { get; private set; }

    public event Action<VehicleEntity>? OnEntityRegistered;

    public event Action<VehicleEntity>? OnEntityUnregistered;

    /// <summary>The registered vehicles, one per actor; a live view of the registry.</summary>
    public IReadOnlyCollection<VehicleEntity> Entities => entitiesByActor.Values;

    protected override void OnCreate()
    {
        if (!this.MayRegister(Instance)) return;
        Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void Register(VehicleEntity entity)
    {
        // A vehicle that no networked creation made (a show model) is nobody's.
        if (!entity.IsAlive() || entity.View is not { IsInstantiated: true } view) return;
        var actor = view.OwnerActor;
        var viewId = view.ViewId;

        if (entitiesByActor.TryGetValue(actor, out var older) && older != entity)
        {
            if (IsStanding(older))
            {
                RefuseSecondVehicle(entity, view, older);
                return;
            }
            // The older vehicle is gone or on its way out (a vehicle change): its view entry goes
            // with it even when it was destroyed unseen, so that both maps keep agreeing.
            if (older.Registration is { } previous && entitiesByViewID.GetValueOrDefault(previous.ViewId) == older)
                entitiesByViewID.Remove(previous.ViewId);
            if (older.IsAlive()) RaiseUnregistered(older);
        }

        var isLocal = view.IsMine;
        entity.Registration = (actor, viewId, isLocal);
        entitiesByActor[actor] = entity;
        entitiesByViewID[viewId] = entity;
        HandlerInvoker.Invoke(OnEntityRegistered, nameof(OnEntityRegistered), h => ((Action<VehicleEntity>)h)(entity));
        if (isLocal) LocalEvents.RaiseLocalEntityRegistered(entity.Owner);
    }

    public void Unregister(VehicleEntity entity)
    {
        if (entity?.Registration is not { } registration) return;
        if (entitiesByActor.GetValueOrDefault(registration.Actor) == entity)
        {
            entitiesByActor.Remove(registration.Actor);
            RaiseUnregistered(entity);
            if (registration.IsLocal) LocalEvents.RaiseLocalEntityUnregistered(entity.Owner);
        }
        if (entitiesByViewID.GetValueOrDefault(registration.ViewId) == entity)
            entitiesByViewID.Remove(registration.ViewId);
    }

    /// <summary>The stored vehicle of an actor, destroyed or not.</summary>
    public bool TryGetEntity(int actorNumber, [MaybeNullWhen(false)] out VehicleEntity entity) =>
        entitiesByActor.TryGetValue(actorNumber, out entity);

    /// <summary>The stored vehicle of a view id, destroyed or not.</summary>
    public bool TryGetEntityByViewID(int viewID, [MaybeNullWhen(false)] out VehicleEntity entity) =>
        entitiesByViewID.TryGetValue(viewID, out entity);

    public bool TryGetVehicleReference(int actorNumber, out VehicleReference reference) =>
        ReferenceTo(entitiesByActor, actorNumber, out reference);

    public bool TryGetVehicleReferenceByViewID(int viewID, out VehicleReference reference) =>
        ReferenceTo(entitiesByViewID, viewID, out reference);

    public bool TryGetGameObject(int actorNumber, [NotNullWhen(true)] out SceneObject? go) =>
        ObjectOf(entitiesByActor, actorNumber, out go);

    public bool TryGetGameObjectByViewID(int viewID, [NotNullWhen(true)] out SceneObject? go) =>
        ObjectOf(entitiesByViewID, viewID, out go);

    /// <summary>The local player's own vehicle, when it is registered and not destroyed.</summary>
    public bool TryGetLocalGameObject([NotNullWhen(true)] out SceneObject? go)
    {
        go = null;
        if (NetworkSession.Of(World).Client is { InRoom: true, LocalPlayer: { } player }
            && TryGetGameObject(player.ActorNumber, out go))
        {
            Log.Info("return true");
            return true;
        }
        Log.Info("return false");
        return false;
    }

    // A registered vehicle that nobody is taking away: a second one of its player is refused.
    private static bool IsStanding(VehicleEntity entity) =>
        entity.IsAlive() && entity.View is { IsNetworkDestroyed: false };

    private void RefuseSecondVehicle(VehicleEntity entity, NetworkView view, VehicleEntity standing)
    {
        Log.Warning($"[VehicleEntityManager] Actor {view.OwnerActor} already has vehicle {standing.Registration?.ViewId}; second vehicle {view.ViewId} removed.");
        if (view.IsMine) NetworkSession.Of(World).Destroy(entity.Owner);
        else World.Destroy(entity.Owner);
    }

    private void RaiseUnregistered(VehicleEntity entity) =>
        HandlerInvoker.Invoke(OnEntityUnregistered, nameof(OnEntityUnregistered), h => ((Action<VehicleEntity>)h)(entity));

    private static bool ReferenceTo(Dictionary<int, VehicleEntity> map, int key, out VehicleReference reference)
    {
        if (map.TryGetValue(key, out var entity) && entity.IsAlive())
        {
            reference = new VehicleReference(entity);
            return true;
        }
        reference = default;
        return false;
    }

    private static bool ObjectOf(Dictionary<int, VehicleEntity> map, int key, [NotNullWhen(true)] out SceneObject? go)
    {
        go = map.TryGetValue(key, out var entity) && entity.IsAlive() ? entity.Owner : null;
        return go is not null;
    }
}
