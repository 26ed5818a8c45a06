/*
 * Checks the car templates built for each vehicle in the built-in catalogue: the networked car
 * used in play and the plain model shown in the garage. Each theory runs once for each vehicle
 * name, in a TemplateWorld of its own, and either spawns the car or reads the registered template.
 * Between them they cover the child objects, layers and colliders that other code looks up, the
 * parts that can be damaged, which renderers take paint, and what the garage model must leave out.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Content;

public sealed class VehicleTemplateTests
{
    /// <summary>
    /// The names come from the catalogue, so a vehicle added there is put through all these tests
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Vehicles => new(VehicleCatalogue.LoadBuiltIn().Select(e => e.Set.vehicleName));

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_networked_template_has_the_vehicle_anatomy(string vehicle)
    {
        using var rig = new TemplateWorld();
        var car = rig.SpawnAtRest(vehicle);

        Assert.Equal("Vehicle", car.Tag);
        Assert.NotNull(car.GetComponent<NetworkView>());
        Assert.NotNull(car.GetComponent<RigidBody>());
        Assert.NotNull(car.GetComponent<VehicleInput>());
        var controller = car.GetComponent<VehicleController>()!;
        Assert.NotNull(controller.GetModule<NosModule>());
        string[] children = ["Body", "Center_Collider", "Ignore_Collider", "Cameras", "HUD Element Pivot", "PlayerBillboardCanvas"];
        // A missing child yields null and fails the comparison, and a child nested deeper than the
        // root fails too, because its parent must be the car itself.
        Assert.All(children, name => Assert.Same(car.Transform, car.Transform.Find(name)?.Parent));

        var body = Child(car, "Body");
        Assert.Equal(GameLayers.VehicleBody, body.Layer);
        var hull = body.GetComponent<ConvexMeshCollider>()!;
        Assert.False(hull.IsTrigger);
        var center = Child(car, "Center_Collider");
        Assert.True(center.GetComponent<Collider>()!.IsTrigger);
        var ignore = Child(car, "Ignore_Collider");
        // The larger collider must start switched off; only the body hull is solid on a newly
        // spawned car.
        Assert.False(ignore.ActiveSelf);
        Assert.Equal(GameLayers.VehicleInvulnerability, ignore.Layer);
        var grown = Bounds.Enclosing(ignore.GetComponent<ConvexMeshCollider>()!.Vertices.ToArray());
        var hullBounds = Bounds.Enclosing(hull.Vertices.ToArray());
        // A box holds another when it contains both its corners. The size comparison is added
        // because two equal boxes could also pass the corner test, and the ignore collider has to
        // be larger.
        Assert.True(grown.Contains(hullBounds.Min) && grown.Contains(hullBounds.Max) && grown.Size.X > hullBounds.Size.X,
            $"the ignore collider {grown} should be a little bigger than the body {hullBounds}");
        Assert.True(hullBounds.Contains(center.Transform.LocalPosition));
        Assert.True(Child(car, "HUD Element Pivot").Transform.LocalPosition.Y > hullBounds.Max.Y);

        var tag = Child(car, "PlayerBillboardCanvas");
        Assert.Equal(CanvasRenderMode.WorldSpace, tag.GetComponent<Canvas>()!.RenderMode);
        Assert.True(tag.Transform.LocalPosition.Y > hullBounds.Max.Y);
        Assert.NotNull(tag.Transform.Find(VehicleBillboard.WithHitPointsName)!.Owner.GetComponentInChildren<Slider>(includeInactive: true));
        // The name tag has two layouts, and a new car starts with the one without hit points
        // switched off.
        Assert.False(tag.Transform.Find(VehicleBillboard.WithoutHitPointsName)!.Owner.ActiveSelf);

        var renderers = car.GetComponent<VehicleRenderers>()!;
        MeshRenderer?[] parts = [renderers.bodyRenderer, renderers.spoilerRenderer, renderers.bodyVinylsRenderer, renderers.topLights, renderers.frontBumper, renderers.shadowRenderer];
        Assert.All(parts, Assert.NotNull);
        Assert.Same(body, renderers.bodyRenderer!.Owner);
        Assert.NotNull(car.GetComponent<VehicleVFX>()!.exploded_Mat);

        var wheels = car.GetComponentsInChildren<WheelController>();
        Assert.Equal(4, wheels.Count);
        // Wheels and renderers are paired by position: wheelRenderers[i] must draw the visual of
        // wheel i, so reordering either list breaks the match.
        Assert.Equal(wheels.Select(w => w.Visual), renderers.wheelRenderers.Select(r => r.Transform));
        // The wheels' collider objects are looked up only after the world has run a frame.
        rig.World.Step(TemplateWorld.Frame);
        Assert.All(wheels, w =>
        {
            var holder = w.Transform.Find(WheelController.ColliderObjectName)!.Owner;
            Assert.Equal(Layers.IgnoreRaycast, holder.Layer);
            Assert.NotNull(holder.GetComponent<ConvexMeshCollider>());
            Assert.Equal(GameLayers.WheelGroundMask, w.GroundMask);
        });
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_networked_template_dents_its_shell_and_moves_its_bumpers_mirrors_and_lamps_as_parts_of_their_own(string vehicle)
    {
        using var rig = new TemplateWorld();
        var car = rig.SpawnAtRest(vehicle);
        var renderers = car.GetComponent<VehicleRenderers>()!;
        var damage = car.GetComponent<Vehicle_Damage>()!;

        // The dented meshes are compared in order: body, spoiler, then vinyls.
        Assert.Equal([renderers.bodyRenderer!, renderers.spoilerRenderer!, renderers.bodyVinylsRenderer!], damage.meshes);
        Assert.True(rig.World.Templates.Contains(damage.sparksPrefab!));
        var names = damage.nodes.Select(n => n.Owner.Name).ToList();
        // Assert.Subset takes the larger set first, so the six names must all be among the nodes,
        // while a vehicle may have further parts.
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "FrontBumper", "RearBumper", "Mirror L", "Mirror R", "Lights", "TailLights" });
        var body = renderers.bodyRenderer!.Transform;
        Assert.All(damage.nodes, node =>
        {
            Assert.Same(body, node.Parent);
            // Each part stands at its own middle, where a crash finds it.
            var bounds = node.Owner.GetComponent<MeshRenderer>()!.SharedMesh!.Bounds;
            // The mesh bounds are in the part's own space, so a centre within 0.05 of zero means
            // the transform's position is the middle of the part.
            Assert.True(bounds.Center.Length() < 0.05f, $"{node.Owner.Name} stands {bounds.Center} from its middle");
        });
        Assert.All(renderers.partRenderers, r => Assert.Contains(r.Transform, damage.nodes));
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Templates_wear_the_default_colour_on_body_spoiler_and_wheels_only(string vehicle)
    {
        using var rig = new TemplateWorld();
        var entry = rig.Entry(vehicle);
        var variant = entry.Set.colorSet.variants![entry.Set.defaultColorIndex];
        // Paints of all the variants are gathered, not just the default one, so an unpainted part
        // wearing another variant's colour is caught as well.
        var paints = entry.Set.colorSet.variants.SelectMany(v => new[] { v.menuColor, v.gameColor, v.wheelsColor }).ToHashSet();

        var networked = rig.World.Templates.Load(entry.Set.multiplayerPrefabName)!.GetComponent<VehicleRenderers>()!;
        var menu = rig.World.Templates.Load(entry.Set.menuPrefab)!.GetComponent<VehicleRenderers>()!;
        // The two templates take different paints from the same variant, gameColor in play and
        // menuColor in the garage, but share wheelsColor.
        foreach (var (renderers, paint) in new[] { (networked, variant.gameColor), (menu, variant.menuColor) })
        {
            // Same compares references: the renderer must use the catalogue's own material, and an
            // equal copy would fail.
            Assert.Same(paint, renderers.bodyRenderer!.SharedMaterial);
            Assert.Same(paint, renderers.spoilerRenderer!.SharedMaterial);
            Assert.All(renderers.wheelRenderers, w => Assert.Same(variant.wheelsColor, w.SharedMaterial));
            MeshRenderer[] unpainted = [renderers.bodyVinylsRenderer!, renderers.topLights!, renderers.frontBumper!, renderers.shadowRenderer!, .. renderers.partRenderers];
            Assert.All(unpainted, r => Assert.DoesNotContain(r.SharedMaterial, paints));
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_garage_model_is_the_same_car_without_physics_or_networking_standing_on_its_root(string vehicle)
    {
        using var rig = new TemplateWorld();
        var entry = rig.Entry(vehicle);
        // The model is placed away from the origin at height 1, so the wheel check below proves
        // that it stands on its root and not merely at zero.
        var model = rig.World.Templates.Instantiate(entry.Set.menuPrefab, new Vector3(3, 1, 2), Quaternion.Identity)!;

        // Inactive children are searched too, so a collider or network view that is only switched
        // off still fails.
        Assert.Empty(model.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Null(model.GetComponentInChildren<RigidBody>(includeInactive: true));
        Assert.Null(model.GetComponentInChildren<NetworkView>(includeInactive: true));
        Assert.Null(model.GetComponentInChildren<VehicleController>(includeInactive: true));
        var renderers = model.GetComponent<VehicleRenderers>()!;
        Assert.Equal(4, renderers.wheelRenderers.Length);
        // The root is at height 1, so the lowest point of each wheel must lie within 0.02 of it.
        Assert.All(renderers.wheelRenderers, w => Assert.InRange(w.WorldBounds.Min.Y, 0.98f, 1.02f));
        var networked = rig.World.Templates.Load(entry.Set.multiplayerPrefabName)!.GetComponent<VehicleRenderers>()!;
        // Both templates must share one mesh object, which keeps the garage car the same shape as
        // the one driven.
        Assert.Same(networked.bodyRenderer!.SharedMesh, renderers.bodyRenderer!.SharedMesh);
    }

    /// <summary>
    /// Meant for children that must exist: a missing name throws here and fails the test at once.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name) => root.Transform.Find(name)!.Owner;
}
