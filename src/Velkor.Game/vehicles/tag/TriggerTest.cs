/*
 * Takes the parent of the entering collider as the vehicle, and overrides its controller's input
 * only if it has the vehicle tag, a network view that is ours and a controller.
 */
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Networking;
using Velkor.VehiclePhysics;

/// <summary>A test volume: the local player's vehicle that enters it is stopped on its handbrake.</summary>
public sealed class TriggerTest : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var vehicle = other.Transform.Parent?.Owner;
        if (vehicle is null || !vehicle.CompareTag(VehicleParts.Tag)) return;
        if (vehicle.GetComponent<NetworkView>() is not { IsMine: true }) return;
        if (vehicle.GetComponent<VehicleController>() is not { } controller) return;
        var input = controller.Input;
        // Nothing in this class restores these values when the vehicle leaves the volume.
        input.AutomaticInput = false;
        input.Handbrake = 1;
        input.Steering = 1;
        input.Throttle = 0;
        Log.Info($"TriggerTest ▸ Handbrake set on '{vehicle.Name}'.");
    }
}
