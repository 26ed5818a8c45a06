using Velkor.Engine;

namespace Velkor.VehiclePhysics;

/// <summary>
/// An add-on of a vehicle (nitrous, for one), a behaviour on the vehicle's root or below it. The
/// vehicle finds its modules by type (<see cref="VehicleController.GetModule{T}"/>) and steps
/// every enabled one after its own physics step.
/// </summary>
public abstract class VehicleModule : Behaviour
{
    /// <summary>The vehicle this module belongs to: the nearest controller on its object or above.</summary>
    public VehicleController? Vehicle => Owner.GetComponentInParent<VehicleController>();

    /// <summary>Takes the module's values from the vehicle's settings (at initialization and when they change).</summary>
    protected internal virtual void Configure(VehicleSettings settings)
    {
    }

    /// <summary>One physics step of the vehicle; on a remote copy forces must not be applied.</summary>
    protected internal abstract void OnVehicleStep(VehicleController vehicle, float deltaTime);
}
