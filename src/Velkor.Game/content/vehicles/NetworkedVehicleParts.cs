using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// What <see cref="VehicleTemplates.BuildNetworkedRoot"/> made of a networked vehicle, for the
/// gameplay components added after it to be wired to.
/// </summary>
public sealed record NetworkedVehicleParts(
    SceneObject Root,
    NetworkView View,
    VehicleController Controller,
    ConvexMeshCollider BodyCollider,
    SphereCollider CenterCollider,
    ConvexMeshCollider IgnoreCollider,
    SceneObject Cameras,
    SceneObject HudPivot,
    VehicleBillboard.Widgets Billboard,
    VehicleRenderers Renderers,
    VehicleVFX Vfx,
    VehicleColorVariantSet ColorSet);
