using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// A volume where the camera stays behind: when the local player's vehicle enters it, the
/// vehicle's camera rig is let go of the vehicle and stays where it is while the vehicle drives
/// on. It acts once per vehicle however many of the vehicle's colliders enter, and a rig another
/// volume already let go of is kept as it is. The rig is removed when the player starts spectating.
/// </summary>
[Requires(typeof(BoxCollider))]
public sealed class CameraDetatchTrigger : Behaviour, ITriggerHandler
{
    private CameraSwitcher? _detachedSwitcher;
    private SceneObject? _detachedFrom;
    private bool _listening;

    /// <summary>The rig this volume let go of, while it exists.</summary>
    public CameraSwitcher? DetachedSwitcher => _detachedSwitcher.IsAlive() ? _detachedSwitcher : null;

    protected override void OnCreate() => GetComponent<Collider>()!.IsTrigger = true;

    protected override void OnFirstFrame()
    {
        LocalEvents.EnterObserverMode += OnEnterObserverMode;
        _listening = true;
    }

    protected override void OnDestroyed()
    {
        if (_listening) LocalEvents.EnterObserverMode -= OnEnterObserverMode;
    }

    public void OnTriggerEnter(Collider other)
    {
        var vehicle = other.Transform.Parent?.Owner;
        if (vehicle is null || !vehicle.CompareTag(VehicleParts.Tag)) return;
        if (vehicle.GetComponent<NetworkView>() is not { IsMine: true }) return;
        if (ReferenceEquals(vehicle, _detachedFrom) && DetachedSwitcher is not null) return;
        if (DetachedByAnother(vehicle) is { } shared)
        {
            _detachedSwitcher = shared;
            _detachedFrom = vehicle;
            return;
        }
        var switcher = vehicle.GetComponentInChildren<CameraSwitcher>(includeInactive: true);
        if (switcher is null)
        {
            Log.Warning($"CameraDetatchTrigger ▸ No CameraSwitcher found under vehicle '{vehicle.Name}'.");
            return;
        }
        switcher.ResetCameraMouseDragTarget();
        switcher.Transform.SetParent(null, keepWorldPose: true);
        if (DetachedSwitcher is { } earlier && earlier != switcher) World.Destroy(earlier.Owner);
        _detachedSwitcher = switcher;
        _detachedFrom = vehicle;
    }

    private CameraSwitcher? DetachedByAnother(SceneObject vehicle)
    {
        foreach (var trigger in World.FindAll<CameraDetatchTrigger>())
            if (trigger != this && ReferenceEquals(trigger._detachedFrom, vehicle) && trigger.DetachedSwitcher is { } switcher) return switcher;
        return null;
    }

    private void OnEnterObserverMode()
    {
        if (DetachedSwitcher is { } switcher) World.Destroy(switcher.Owner);
        _detachedSwitcher = null;
        _detachedFrom = null;
    }
}
