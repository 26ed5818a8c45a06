using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Paints every copy of a networked vehicle, its creator's included, in the colour index that
/// travels in slot 0 of its instantiation data.
/// </summary>
public sealed class NetworkedVehicleColor : Behaviour, IInstantiationObserver
{
    public VehicleColorVariantSet? colorSet;

    public void OnNetworkInstantiated(NetworkView view)
    {
        if (view.InstantiationData is [int index, ..]) ApplyColorTo(Owner, index);
    }

    /// <summary>Applies colour <paramref name="idx"/>, clamped into the set, to a vehicle's body, spoiler and wheels.</summary>
    public void ApplyColorTo(SceneObject vehicleInstance, int idx)
    {
        if (colorSet is not { Count: > 0 } set) return;
        var variant = set.variants![Math.Clamp(idx, 0, set.Count - 1)];
        if (vehicleInstance.GetComponent<VehicleRenderers>() is not { } renderers) return;
        Paint(renderers.bodyRenderer, variant.gameColor);
        Paint(renderers.spoilerRenderer, variant.gameColor);
        foreach (var wheel in renderers.wheelRenderers ?? [])
            Paint(wheel, variant.wheelsColor);
    }

    private static void Paint(MeshRenderer? renderer, Material? material)
    {
        if (renderer.IsAlive() && material is not null) renderer.SharedMaterial = material;
    }
}
