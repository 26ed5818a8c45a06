using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor.VehiclePhysics;

/// <summary>
/// Builds complete drivable vehicles: a root with the controller, its body and input handler
/// and a <see cref="NosModule"/>; a "Body" child with the body's collider (a box of the settings'
/// size, drawn, or a given <see cref="VehicleHull"/>); four wheels "Wheel FL", "Wheel FR",
/// "Wheel RL", "Wheel RR", each with a "Visual" child (plain tyres drawn for the box body). The front wheels
/// steer, the handbrake holds the rear ones, the settings' layout says which are driven.
/// </summary>
public static class VehicleFactory
{
    public const string BodyObjectName = "Body";
    public const string VisualObjectName = "Visual";

    private static readonly (string Name, float Side, bool Front)[] WheelLayout =
    [
        ("Wheel FL", -1, true),
        ("Wheel FR", 1, true),
        ("Wheel RL", -1, false),
        ("Wheel RR", 1, false),
    ];

    /// <summary>A new vehicle of a preset at a pose; its creation callbacks have run when this returns.</summary>
    public static SceneObject Create(World world, VehiclePreset preset, Vector3 position, Quaternion rotation, string? name = null) =>
        Create(world, VehicleSettings.For(preset), position, rotation, name ?? $"{preset} vehicle");

    public static SceneObject Create(World world, VehicleSettings settings, Vector3 position, Quaternion rotation, string name = "Vehicle")
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject(name);
        root.Transform.SetPositionAndRotation(position, rotation);
        Build(root, settings);
        return root;
    }

    /// <summary>
    /// Fills an empty root with a vehicle of <paramref name="settings"/> (a copy is kept). Fit for
    /// a template: <c>world.Templates.Register("Car", root =&gt; VehicleFactory.Build(root, VehicleSettings.Sport()))</c>.
    /// </summary>
    public static void Build(SceneObject root, VehicleSettings settings)
    {
        settings = Prepare(root, settings);
        var bodyObject = root.CreateChild(BodyObjectName);
        bodyObject.Transform.LocalPosition = new Vector3(0, settings.BodySize.Y * 0.5f, 0);
        var box = bodyObject.AddComponent<BoxCollider>();
        box.Size = settings.BodySize;
        var bodyRenderer = bodyObject.AddComponent<MeshRenderer>();
        bodyRenderer.SharedMesh = MeshShapes.Box(settings.BodySize, 4, 2, 6);
        bodyRenderer.SharedMaterial = new Material($"{settings.Preset} paint", PaintOf(settings.Preset));

        root.AddComponent<NosModule>();

        var tyre = MeshShapes.Cylinder(settings.WheelRadius, settings.WheelWidth, 16);
        var rubber = new Material("Tyre", new Color(0.08f, 0.08f, 0.09f));
        foreach (var visual in AddWheels(root, settings, WheelController.DefaultGroundMask))
        {
            var tyreObject = visual.CreateChild("Tyre");
            // The cylinder stands along y; a wheel's axle is x.
            tyreObject.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
            var renderer = tyreObject.AddComponent<MeshRenderer>();
            renderer.SharedMesh = tyre;
            renderer.SharedMaterial = rubber;
        }
    }

    /// <summary>
    /// Fills an empty root with a vehicle of <paramref name="settings"/> whose "Body" object, at
    /// the root's origin, carries a convex collider of <paramref name="hull"/>. Nothing is drawn:
    /// the caller dresses the "Body" object and each wheel's "Visual" object (the one the wheel
    /// poses with its steering and spin), and gets those objects back, wheels in hierarchy order.
    /// </summary>
    public static (SceneObject Body, IReadOnlyList<SceneObject> WheelVisuals) Build(SceneObject root, VehicleSettings settings, VehicleHull hull)
    {
        ArgumentNullException.ThrowIfNull(hull);
        settings = Prepare(root, settings);
        var bodyObject = root.CreateChild(BodyObjectName);
        bodyObject.Layer = hull.BodyLayer;
        bodyObject.AddComponent<ConvexMeshCollider>().SetVertices(hull.Points);
        root.AddComponent<NosModule>();
        return (bodyObject, AddWheels(root, settings, hull.GroundMask));
    }

    /// <summary>Validates a copy of the settings and gives the root its controller and body.</summary>
    private static VehicleSettings Prepare(SceneObject root, VehicleSettings settings)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        settings = settings.Clone();

        var controller = root.AddComponent<VehicleController>();
        var body = root.GetComponent<RigidBody>()!;
        body.Mass = settings.Mass;
        body.CenterOfMass = settings.CenterOfMass;
        body.AngularDrag = settings.AngularDrag;
        body.Interpolate = true;
        controller.Settings = settings;
        return settings;
    }

    /// <summary>The four wheel mounts with their controllers; returns their empty "Visual" objects.</summary>
    private static List<SceneObject> AddWheels(SceneObject root, VehicleSettings settings, int groundMask)
    {
        var visuals = new List<SceneObject>(WheelLayout.Length);
        foreach (var (name, side, front) in WheelLayout)
        {
            var mount = root.CreateChild(name);
            mount.Transform.LocalPosition = new Vector3(side * settings.TrackWidth * 0.5f, settings.WheelMountHeight,
                (front ? 0.5f : -0.5f) * settings.WheelBase);
            var wheel = mount.AddComponent<WheelController>();
            wheel.Configure(settings);
            wheel.IsSteered = front;
            wheel.HasHandbrake = !front;
            wheel.Axle = front ? 0 : 1;
            wheel.GroundMask = groundMask;
            wheel.IsDriven = settings.Drive switch
            {
                DriveLayout.FrontWheels => front,
                DriveLayout.RearWheels => !front,
                _ => true,
            };

            var visual = mount.CreateChild(VisualObjectName);
            visual.Transform.LocalPosition = -Vector3.UnitY * settings.SuspensionTravel;
            wheel.Visual = visual.Transform;
            visuals.Add(visual);
        }
        return visuals;
    }

    private static Color PaintOf(VehiclePreset preset) => preset switch
    {
        VehiclePreset.Sport => new Color(0.85f, 0.12f, 0.1f),
        VehiclePreset.Suv => new Color(0.15f, 0.35f, 0.75f),
        _ => new Color(0.95f, 0.65f, 0.1f),
    };
}
