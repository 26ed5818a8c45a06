/*
 * Builds the small vehicles and the floor that the vehicle tests run on. Register installs the
 * game layers and stores four named templates, which differ only in the flags they pass to Build.
 * Build assembles the body, colliders, cameras, tag and renderers, then hands the finished root to
 * VehicleGameplay. The materials are static and so shared by all vehicles and worlds of a test
 * run, while the scene objects are made anew for each vehicle.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Vehicles;

/// <summary>
/// A small networked vehicle with the anatomy the gameplay components rely on, registered as
/// templates of a test world, and a floor to drive on.
/// </summary>
internal static class TestVehicles
{
    public const string Car = "TestCar";
    public const string WheellessCar = "TestCarWithoutWheels";
    public const string CarWithoutIgnoreCollider = "TestCarWithoutIgnoreCollider";
    public const string CarWithoutVfx = "TestCarWithoutVfx";

    /// <summary>The burnt paint of the test cars' wrecks.</summary>
    public static readonly Material Burnt = new("burnt");

    /// <summary>
    /// Each material name carries its variant's index, so a test can tell from the name which
    /// variant was applied and whether it is the menu, game or wheel paint.
    /// </summary>
    public static readonly VehicleColorVariantSet Colors = new()
    {
        variants =
        [
            new(new Material("menu 0"), new Material("game 0"), new Material("wheels 0")),
            new(new Material("menu 1"), new Material("game 1"), new Material("wheels 1")),
            new(new Material("menu 2"), new Material("game 2"), new Material("wheels 2")),
        ],
    };

    public static int FloorLayer => GameLayers.Ground;

    public static void Register(World world)
    {
        // The layers go in before the templates, whose builder puts body and colliders on them.
        GameLayers.Install(world);
        world.Templates.Register(Car, root => Build(root, wheels: true, ignoreCollider: true));
        world.Templates.Register(WheellessCar, root => Build(root, wheels: false, ignoreCollider: true));
        world.Templates.Register(CarWithoutIgnoreCollider, root => Build(root, wheels: true, ignoreCollider: false));
        world.Templates.Register(CarWithoutVfx, root => Build(root, wheels: true, ignoreCollider: true, vfx: false));
    }

    public static SceneObject AddFloor(World world)
    {
        var floor = world.CreateObject("Floor");
        floor.Layer = FloorLayer;
        // The box is 1 m high and centred at -0.5, so its top lies at y = 0. It reaches 200 m from
        // the origin along x and z.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        return floor;
    }

    private static void Build(SceneObject root, bool wheels, bool ignoreCollider, bool vfx = true)
    {
        var settings = VehicleSettings.For(VehiclePreset.Sport);
        if (wheels)
        {
            VehicleFactory.Build(root, settings);
        }
        else
        {
            // Without the factory, the root gets a rigid body of the same mass and a body box of
            // the same size, so that the body lookup below works for either kind.
            root.AddComponent<RigidBody>().Mass = settings.Mass;
            root.CreateChild(VehicleParts.Body).AddComponent<BoxCollider>().Size = settings.BodySize;
        }
        var body = root.Transform.Find(VehicleParts.Body)!.Owner;
        body.Layer = GameLayers.VehicleBody;

        var center = root.CreateChild(VehicleParts.CenterCollider).AddComponent<BoxCollider>();
        center.Size = new Vector3(0.5f, 0.5f, 0.5f);
        // A trigger reports overlaps without pushing anything, so this box does not change how the
        // car collides.
        center.IsTrigger = true;
        if (ignoreCollider)
        {
            var ignore = root.CreateChild(VehicleParts.IgnoreCollider);
            ignore.Layer = GameLayers.VehicleInvulnerability;
            ignore.Transform.LocalPosition = body.Transform.LocalPosition;
            // Five percent larger than the body and at the same place, so it encloses the body on
            // all sides: a width of 2 m becomes 2.1 m.
            ignore.AddComponent<BoxCollider>().Size = settings.BodySize * 1.05f;
        }
        VehicleCameraRig.AddTo(root.CreateChild(VehicleParts.Cameras));
        root.CreateChild(VehicleParts.HudPivot).Transform.LocalPosition = new Vector3(0, 2, 0);
        var billboard = root.CreateChild(VehicleParts.Billboard);
        billboard.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var bar = billboard.CreateChild("HP Bar").AddComponent<Slider>();
        bar.MaxValue = 100;

        var renderers = root.AddComponent<VehicleRenderers>();
        // Reuses a renderer the body already has and adds one only where there is none, as on the
        // plain box of the wheelless car.
        renderers.bodyRenderer = body.GetComponent<MeshRenderer>() ?? body.AddComponent<MeshRenderer>();
        renderers.spoilerRenderer = root.CreateChild("Spoiler").AddComponent<MeshRenderer>();
        renderers.shadowRenderer = root.CreateChild("Shadow").AddComponent<MeshRenderer>();
        // The name filter keeps out the body, spoiler and shadow renderers, which the search also
        // finds. A car without tyres gets an empty list.
        renderers.wheelRenderers = [.. root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Owner.Name == "Tyre")];
        if (vfx) root.AddComponent<VehicleVFX>().exploded_Mat = Burnt;

        // Comes last, when the parts, renderers and effects above are all on the root. The shift
        // turns the layer index into a mask with that one bit set, so index 3 would give 8.
        VehicleGameplay.AddTo(root, Colors, 1 << FloorLayer, bar);
    }
}
