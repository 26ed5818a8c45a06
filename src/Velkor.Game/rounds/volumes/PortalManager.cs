using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Networking;

/// <summary>
/// A portal: the local player's vehicle that enters it leaves the exit portal along the exit's
/// facing, at its old speed. The moved vehicle then ignores every portal for a moment, so the
/// exit does not send it straight back.
/// </summary>
public sealed class PortalManager : Behaviour, ITriggerHandler
{
    public SceneObject? portalToTeleport;
    public bool invertDirection;
    internal float _exitOffset = 1;
    internal float _exitYOffset = 0.5f;
    internal float _reenterCooldown = 0.15f;

    public void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.Owner;
        if (root.GetComponent<NetworkView>() is not { IsMine: true }) return;
        var marker = root.GetComponent<TeleportMarker>() ?? root.AddComponent<TeleportMarker>();
        if (marker.ignoreUntil > World.Time.FrameTime) return;
        VehicleTeleport(root, marker);
    }

    private void VehicleTeleport(SceneObject vehicle, TeleportMarker marker)
    {
        if (!portalToTeleport.IsAlive() || vehicle.GetComponent<RigidBody>() is not { } body) return;
        var exit = portalToTeleport.Transform;
        var direction = invertDirection ? -exit.Forward : exit.Forward;
        var speed = body.Velocity.Length();
        body.Position = exit.Position + direction * _exitOffset + Vector3.UnitY * _exitYOffset;
        body.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = direction * speed;
        marker.ignoreUntil = (float)World.Time.FrameTime + _reenterCooldown;
    }
}
