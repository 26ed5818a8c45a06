using Velkor.Engine;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Marks the root of a networked player vehicle: it enters the arena's registry at its first
/// frame and leaves it when destroyed.
/// </summary>
public sealed class VehicleEntity : NetworkBehaviour
{
    /// <summary>
    /// The owner, view id and ownership the vehicle was registered with, kept so that it can
    /// still be taken out of the registry once its view is gone.
    /// </summary>
    internal (int Actor, int ViewId, bool IsLocal)? Registration { get; set; }

    protected override void OnFirstFrame()
    {
        if (VehicleEntityManager.Instance.IsAlive()) VehicleEntityManager.Instance.Register(this);
    }

    protected override void OnDestroyed()
    {
        if (VehicleEntityManager.Instance.IsAlive()) VehicleEntityManager.Instance.Unregister(this);
    }
}
