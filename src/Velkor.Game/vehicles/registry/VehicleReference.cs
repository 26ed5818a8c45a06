using Velkor.Engine;
using Velkor.Networking;

namespace Velkor;

/// <summary>A handle on a registered vehicle; tests as invalid once the vehicle is destroyed.</summary>
public readonly struct VehicleReference(VehicleEntity entity)
{
    public VehicleEntity? Entity { get; } = entity;

    public NetworkView? View => Entity.IsAlive() ? Entity.View : null;

    public SceneObject? GameObject => Entity.IsAlive() ? Entity.Owner : null;

    public bool IsValid => Entity.IsAlive();
}
