using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// The vehicle templates of the catalogue: for each entry a networked vehicle under its
/// <c>multiplayerPrefabName</c> and a garage model under its <c>menuPrefab</c>, both built from
/// the generated car model of its body type and class, painted in its default colour.
/// </summary>
public static class VehicleTemplates
{
    public const string ShadowName = "Shadow";

    /// <summary>How much bigger than the body the ignore collider is.</summary>
    public const float IgnoreColliderGrowth = 1.06f;

    private const float CenterColliderRadius = 0.3f;

    /// <summary>Registers both templates of every entry and the wreck's explosion in the world, after installing the layers and the effects they use.</summary>
    public static void Register(World world, IReadOnlyList<CatalogueEntry> catalogue)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalogue);
        GameLayers.Install(world);
        VehicleSparks.Register(world);
        SwapBurst.Register(world);
        DeathExplosion.Register(world);
        foreach (var entry in catalogue)
        {
            world.Templates.Register(entry.Set.multiplayerPrefabName, root =>
            {
                var parts = BuildNetworkedRoot(root, entry);
                VehicleGameplay.AddTo(root, parts.ColorSet, GameLayers.FloorMask, parts.Billboard.HitPointBar);
                root.GetComponent<Vehicle_Damage>()!.sparksPrefab = VehicleSparks.TemplateName;
                root.AddComponent<CollisionForceAdder>().vehicleType = entry.Type;
                root.AddComponent<CollisionForceWithEvents>();
                root.AddComponent<MiniMapAssigner>();
            });
            world.Templates.Register(entry.Set.menuPrefab, root => BuildMenuRoot(root, entry));
        }
    }

    /// <summary>
    /// Fills an empty root with the networked vehicle of <paramref name="entry"/>: tagged "Vehicle",
    /// with its network view, rigid body, vehicle controller (input handler, NOS module, four wheels,
    /// each building its "MeshCollider" when the vehicle initializes), the children "Body",
    /// "Center_Collider", "Ignore_Collider" (inactive), "Cameras", "HUD Element Pivot" and
    /// "PlayerBillboardCanvas", and its <see cref="VehicleRenderers"/> and <see cref="VehicleVFX"/>,
    /// painted in the entry's default colour. Gameplay components go on after it.
    /// </summary>
    public static NetworkedVehicleParts BuildNetworkedRoot(SceneObject root, CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(entry);
        var model = CarModel.For(entry.Type, entry.Set.vehicleClass);
        root.Tag = VehicleParts.Tag;
        var view = root.AddComponent<NetworkView>();
        var hull = new VehicleHull(model.Hull) { BodyLayer = GameLayers.VehicleBody, GroundMask = GameLayers.WheelGroundMask };
        var (body, wheelVisuals) = VehicleFactory.Build(root, model.Settings, hull);
        var variant = DefaultVariant(entry);
        var renderers = Dress(root, body, wheelVisuals, root, model, variant.gameColor, variant.wheelsColor ?? variant.gameColor);

        var center = root.CreateChild(VehicleParts.CenterCollider);
        center.Layer = GameLayers.VehicleBody;
        center.Transform.LocalPosition = model.Center;
        var centerCollider = center.AddComponent<SphereCollider>();
        centerCollider.Radius = CenterColliderRadius;
        // A trigger: it marks the car's middle for zones and takes no part in collisions.
        centerCollider.IsTrigger = true;

        var ignore = root.CreateChild(VehicleParts.IgnoreCollider);
        ignore.Layer = GameLayers.VehicleInvulnerability;
        var ignoreCollider = ignore.AddComponent<ConvexMeshCollider>();
        ignoreCollider.SetVertices(model.GrownHull(IgnoreColliderGrowth));
        ignore.SetActive(false);

        var cameras = root.CreateChild(VehicleParts.Cameras);
        VehicleCameraRig.AddTo(cameras);
        var hudPivot = root.CreateChild(VehicleParts.HudPivot);
        hudPivot.Transform.LocalPosition = new Vector3(0, model.RoofY + 1.1f, 0);
        var billboard = VehicleBillboard.Build(root, model.RoofY + 0.8f);

        var vfx = root.AddComponent<VehicleVFX>();
        vfx.exploded_Mat = model.Charcoal;
        return new NetworkedVehicleParts(root, view, root.GetComponent<VehicleController>()!, body.GetComponent<ConvexMeshCollider>()!,
            centerCollider, ignoreCollider, cameras, hudPivot, billboard, renderers, vfx, entry.Set.colorSet);
    }

    /// <summary>
    /// Fills an empty root with the garage model of <paramref name="entry"/>: the same car without
    /// physics or networking, its wheels on the root's ground plane, in the default garage colour.
    /// </summary>
    public static VehicleRenderers BuildMenuRoot(SceneObject root, CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(entry);
        var model = CarModel.For(entry.Type, entry.Set.vehicleClass);
        var settings = model.Settings;
        // The parts sit lowered by the ground height, so the model stands on its root; the body
        // is a direct child, as on the networked vehicle, for whatever moves it (the stand's bounce).
        var lowered = new Vector3(0, -model.Ground, 0);
        var body = root.CreateChild(VehicleParts.Body);
        body.Transform.LocalPosition = lowered;
        var visuals = new List<SceneObject>();
        foreach (var (name, x, z) in WheelPlaces(settings))
        {
            var mount = root.CreateChild(name);
            mount.Transform.LocalPosition = lowered;
            var visual = mount.CreateChild(VehicleFactory.VisualObjectName);
            visual.Transform.LocalPosition = new Vector3(x, model.Ground + settings.WheelRadius, z);
            visuals.Add(visual);
        }
        var variant = DefaultVariant(entry);
        var renderers = Dress(root, body, visuals, root, model, variant.menuColor, variant.wheelsColor ?? variant.menuColor);
        renderers.shadowRenderer!.Transform.LocalPosition = lowered;
        return renderers;
    }

    /// <summary>How high above a floor an entry's networked vehicle stands at rest on its wheels.</summary>
    public static float RestHeight(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return -CarModel.For(entry.Type, entry.Set.vehicleClass).Ground;
    }

    private static VehicleColorVariantSet.Variant DefaultVariant(CatalogueEntry entry)
    {
        if (entry.Set.colorSet.variants is not { Length: > 0 } variants)
            throw new ArgumentException($"vehicle '{entry.Set.vehicleName}' has no colour variants", nameof(entry));
        return variants[Math.Clamp(entry.Set.defaultColorIndex, 0, variants.Length - 1)];
    }

    /// <summary>The wheel places of the factory's layout, for the model without a vehicle controller.</summary>
    private static IEnumerable<(string Name, float X, float Z)> WheelPlaces(VehicleSettings settings)
    {
        float x = settings.TrackWidth * 0.5f, z = settings.WheelBase * 0.5f;
        yield return ("Wheel FL", -x, z);
        yield return ("Wheel FR", x, z);
        yield return ("Wheel RL", -x, -z);
        yield return ("Wheel RR", x, -z);
    }

    /// <summary>Adds the renderers of the model and lists them in a <see cref="VehicleRenderers"/> on <paramref name="root"/>.</summary>
    private static VehicleRenderers Dress(SceneObject root, SceneObject body, IReadOnlyList<SceneObject> wheelVisuals, SceneObject shadowParent,
        CarModel model, Material paint, Material wheels)
    {
        var renderers = root.AddComponent<VehicleRenderers>();
        renderers.bodyRenderer = Draw(body, model.Body, paint);
        // Parts of the body sit below it, so a wreck's burnt paint reaches them too.
        renderers.spoilerRenderer = Draw(body.CreateChild("Spoiler"), model.Spoiler, paint);
        renderers.bodyVinylsRenderer = Draw(body.CreateChild("Vinyls"), model.Vinyls, model.VinylsMaterial);
        var parts = model.Parts.Select(part => DrawPart(body, part, model)).ToList();
        renderers.frontBumper = parts[0];
        renderers.topLights = parts[1];
        renderers.partRenderers = [.. parts.Skip(2)];
        renderers.wheelRenderers = [.. wheelVisuals.Select(v => Draw(v, model.Wheel, wheels))];
        renderers.shadowRenderer = Draw(shadowParent.CreateChild(ShadowName), model.Shadow, model.ShadowMaterial);
        return renderers;
    }

    // Each part stands at its own middle, which is where a crash finds it.
    private static MeshRenderer DrawPart(SceneObject body, CarPart part, CarModel model)
    {
        var obj = body.CreateChild(part.Name);
        obj.Transform.LocalPosition = part.Position;
        return Draw(obj, part.Mesh, part.Finish == CarPartFinish.Lamp ? model.LightsMaterial : model.BumperMaterial);
    }

    private static MeshRenderer Draw(SceneObject obj, Mesh mesh, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
