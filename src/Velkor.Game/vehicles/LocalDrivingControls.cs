using Velkor.Engine;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// Hands the arena's driving controls the local player's vehicle: the one spawned for the
/// player, and each that takes its place (a swap or a checkpoint change registers anew).
/// </summary>
[Requires(typeof(DrivingControls))]
public sealed class LocalDrivingControls : Behaviour
{
    /// <summary>
    /// Builds the arena's keyboard driving, bound to the local vehicle as it comes. The HUD
    /// holds the screen's corners, so the arena has no on-screen pedals.
    /// </summary>
    public static SceneObject Add(World world)
    {
        var controls = DrivingControls.Create(world, withButtons: false);
        controls.Owner.AddComponent<LocalDrivingControls>();
        return controls.Owner;
    }

    protected override void OnEnable()
    {
        LocalEvents.LocalVehicleSpawned += Bind;
        LocalEvents.LocalEntityRegistered += Bind;
    }

    protected override void OnDisable()
    {
        LocalEvents.LocalVehicleSpawned -= Bind;
        LocalEvents.LocalEntityRegistered -= Bind;
    }

    private void Bind(SceneObject vehicle)
    {
        if (vehicle.GetComponent<VehicleController>() is { } car) GetComponent<DrivingControls>()!.Target = car.Input;
    }
}
