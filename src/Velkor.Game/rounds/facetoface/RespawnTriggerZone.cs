using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// A FaceToFace respawn volume, beside or under the track: a car that enters it has its dents
/// undone on every client, and the player's own car is put back at rest at the respawn point on
/// the side of the last checkpoint it passed, blinking invulnerable for a moment. A car is put
/// back once per entry, however many of its colliders come in.
/// </summary>
public sealed class RespawnTriggerZone : NetworkBehaviour, ITriggerHandler
{
    public const float RespawnInvulnerabilitySeconds = 4;

    public PathTracking? pathTracking;
    public SceneObject? upperRespawnPoint;
    public SceneObject? lowerRespawnPoint;

    // The cars inside the volume, each with how many of its colliders are: a car respawned is
    // moved out, and only its next entry counts again.
    private readonly Dictionary<SceneObject, int> _inside = [];

    protected override void OnCreate()
    {
        if (GetComponent<Collider>() is { IsTrigger: false } own) own.IsTrigger = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Transform.Parent?.Owner is not { } vehicle || !vehicle.CompareTag(VehicleParts.Tag)) return;
        _inside.TryGetValue(vehicle, out var colliders);
        _inside[vehicle] = colliders + 1;
        if (colliders > 0) return;
        RestoreVehicleState(vehicle.Transform);
        if (vehicle.GetComponent<NetworkView>() is { IsMine: true }) RespawnVehicle(vehicle.Transform);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Transform.Parent?.Owner is not { } vehicle || !_inside.TryGetValue(vehicle, out var colliders)) return;
        if (colliders <= 1) _inside.Remove(vehicle);
        else _inside[vehicle] = colliders - 1;
    }

    protected override void OnFrame()
    {
        // A car destroyed inside (changed, finished, left) never leaves it.
        if (_inside.Count == 0) return;
        foreach (var gone in _inside.Keys.Where(v => !v.IsAlive()).ToList()) _inside.Remove(gone);
    }

    public void RespawnVehicle(Transform vehicle)
    {
        if (GetRespawnPoint() is not { } point) return;
        MoveVehicleToRespawn(vehicle, point);
        ResetVehiclePhysics(vehicle);
        StartVehicleInvulnerability(vehicle);
    }

    /// <summary>The point on the side the car last left: the start's side before the first checkpoint.</summary>
    public Transform? GetRespawnPoint()
    {
        var point = pathTracking.IsAlive()
            ? pathTracking.IsFinishActive
                ? pathTracking.LastCheckpointWasLowerStrict ? lowerRespawnPoint : upperRespawnPoint
                : pathTracking.IsUpperCheckpointActive ? lowerRespawnPoint : upperRespawnPoint
            : upperRespawnPoint.IsAlive() ? upperRespawnPoint : lowerRespawnPoint;
        return point.IsAlive() ? point.Transform : null;
    }

    public static void MoveVehicleToRespawn(Transform vehicle, Transform point)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        ArgumentNullException.ThrowIfNull(point);
        vehicle.Position = point.Position;
        vehicle.Rotation = point.Rotation;
        // The body is where the physics takes the car's pose from at the next step.
        if (vehicle.Owner.GetComponent<RigidBody>() is { } body)
        {
            body.Position = point.Position;
            body.Rotation = point.Rotation;
        }
    }

    public static void ResetVehiclePhysics(Transform vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        if (vehicle.Owner.GetComponent<RigidBody>() is not { } body) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    public static void RestoreVehicleState(Transform vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        vehicle.Owner.GetComponent<Vehicle_Damage>()?.RestoreMeshes();
    }

    public static void StartVehicleInvulnerability(Transform vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        if (vehicle.Owner.GetComponent<NetworkView>() is { IsMine: true } view)
            view.Call(VehicleCollisionController.StartBlinkCall, RemoteCallTarget.AllBuffered, RespawnInvulnerabilitySeconds);
    }
}
