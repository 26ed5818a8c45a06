using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The gameplay components of a networked vehicle, added to a template root that already has
/// the vehicle's anatomy: registry entry, colour, hit points, invulnerability, crash dents, both
/// state streams (rigid body first, then the driver's values) and the explosion sound of its wreck.
/// </summary>
public static class VehicleGameplay
{
    public static void AddTo(SceneObject root, VehicleColorVariantSet colorSet, int noDamageLayers, Slider? hitPointBar)
    {
        root.Tag = VehicleParts.Tag;
        var view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
        root.AddComponent<VehicleEntity>();
        root.AddComponent<NetworkedVehicleColor>().colorSet = colorSet;
        var health = root.AddComponent<VehicleHealthManager>();
        health.noDamageLayers = noDamageLayers;
        health.hpSlider = hitPointBar;
        root.AddComponent<VehicleCollisionController>();
        AddDamage(root);
        var driver = root.AddComponent<PhotonMultiplayerVehicle>();
        var body = root.AddComponent<VehicleNetworkSync>();
        view.SetObserved(body, driver);
        var sound = root.AddComponent<VehicleSFX>();
        sound.vehicleExplosion = root.World.GetSystem<WreckSoundBank>().Explosion;
        sound.vehicleSFXMixer = root.World.GetSystem<GameMixers>().Vehicle;
    }

    // The painted shell dents; the small parts drawn on their own are pushed and twisted whole.
    private static void AddDamage(SceneObject root)
    {
        var damage = root.AddComponent<Vehicle_Damage>();
        if (root.GetComponent<VehicleRenderers>() is not { } renderers) return;
        damage.meshes = [.. new[] { renderers.bodyRenderer, renderers.spoilerRenderer, renderers.bodyVinylsRenderer }.OfType<MeshRenderer>()];
        damage.nodes = [.. new[] { renderers.frontBumper, renderers.topLights }.Concat(renderers.partRenderers).OfType<MeshRenderer>().Select(r => r.Transform)];
    }
}
