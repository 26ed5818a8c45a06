/*
 * Fills a world with a small driving scene and hands back the player's vehicle. Build places the
 * fixed surroundings through StaticBox, directly or by way of Ramp, then the loose crates, the
 * light and the car. The camera and the driving controls come last because they are bound to the
 * finished vehicle. The floor's top is at y = 0, and the other heights are worked out from that.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor.VehiclePhysics;

/// <summary>
/// A playground for trying the vehicles: a walled floor, three ramps (10°, 15° and 20°), a
/// pyramid of loose crates, a sun, a sport car with the driving controls, and a main camera
/// that follows the car and orbits it on a drag.
/// <code>
/// world.Scenes.Register(TestArena.SceneName, w => TestArena.Build(w));
/// world.Start(TestArena.SceneName);
/// </code>
/// </summary>
public static class TestArena
{
    public const string SceneName = "VehicleTestArena";
    public const string PlayerName = "Player";

    private const float Size = 240;

    /// <summary>Builds the arena into <paramref name="world"/> and returns the player's vehicle.</summary>
    public static VehicleController Build(World world, VehiclePreset preset = VehiclePreset.Sport)
    {
        ArgumentNullException.ThrowIfNull(world);
        var concrete = new Material("Concrete", new Color(0.42f, 0.45f, 0.43f));
        var ramp = new Material("Ramp", new Color(0.85f, 0.75f, 0.35f));
        var wall = new Material("Wall", new Color(0.3f, 0.32f, 0.38f));
        var crate = new Material("Crate", new Color(0.6f, 0.42f, 0.22f));

        // The slab is 1 thick and centred at -0.5, which puts its top at y = 0.
        StaticBox(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(Size, 1, Size), Quaternion.Identity, concrete, 24);
        for (var i = 0; i < 4; i++)
        {
            var yaw = Rotations.Euler(0, 90 * i, 0);
            // One wall centre, 120 out along z, is turned about y by 0, 90, 180 and 270 degrees.
            // The same turn is given to the box, so its long side follows the floor's edge; height
            // 4 around y = 2 stands it on the floor.
            var center = Vector3.Transform(new Vector3(0, 2, Size / 2), yaw);
            StaticBox(world, "Wall", center, new Vector3(Size, 4, 1), yaw, wall, 1);
        }
        Ramp(world, new Vector3(-30, 0, 40), 10, ramp);
        Ramp(world, new Vector3(0, 0, 40), 15, ramp);
        Ramp(world, new Vector3(30, 0, 40), 20, ramp);
        CratePyramid(world, new Vector3(0, 0, -30), crate);

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);
        sun.AddComponent<DirectionalLight>().Intensity = 1.1f;

        var settings = VehicleSettings.For(preset);
        // Solves for the root height at which a fully dropped wheel just touches the floor: root +
        // mount height - suspension travel - wheel radius = 0.
        var spawnHeight = settings.WheelRadius + settings.SuspensionTravel - settings.WheelMountHeight;
        var player = VehicleFactory.Create(world, settings, new Vector3(0, spawnHeight, 0), Quaternion.Identity, PlayerName);
        // Not null, because the factory puts the controller on the root it returns.
        var vehicle = player.GetComponent<VehicleController>()!;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60;
        // Reaches past the floor's diagonal of about 339, so the far walls are not clipped.
        camera.FarClip = 600;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<CameraDrag>().Target = player.Transform;

        DrivingControls.Create(world, vehicle.Input);
        return vehicle;
    }

    private static void Ramp(World world, Vector3 foot, float degrees, Material material)
    {
        const float length = 24, width = 8, thickness = 1;
        // The trigonometry below needs radians, while Rotations.Euler takes the degrees
        // themselves.
        var angle = degrees * Rotations.Deg2Rad;
        // The slab's top surface starts at the floor at the foot and rises along +z.
        var along = new Vector3(0, MathF.Sin(angle), MathF.Cos(angle)) * (length / 2);
        // Goes half the thickness at right angles to the slope, from the top surface to the box's
        // centre. At 10 degrees, along is about (0, 2.08, 11.82) and down (0, -0.49, 0.09), so the
        // centre lies 1.59 above the foot.
        var down = new Vector3(0, -MathF.Cos(angle), MathF.Sin(angle)) * (thickness / 2);
        // The pitch is negative because a positive one would lower the +z end; it has to agree
        // with the direction of along.
        StaticBox(world, $"Ramp {degrees}°", foot + along + down, new Vector3(width, thickness, length), Rotations.Euler(-degrees, 0, 0), material, 4);
    }

    private static void CratePyramid(World world, Vector3 center, Material material)
    {
        var mesh = MeshShapes.Box(Vector3.One);
        // Rows of 4, 3, 2 and 1 make ten crates, which share one mesh.
        for (var layer = 0; layer < 4; layer++)
        for (var i = 0; i < 4 - layer; i++)
        {
            var obj = world.CreateObject("Crate");
            // Subtracting half the row's span centres it: the bottom row stands at x = -1.575,
            // -0.525, 0.525 and 1.575, the top crate at 0. Steps of 1.05 and 1.02 leave small gaps
            // between unit crates, so no two bodies start overlapping.
            obj.Transform.Position = center + new Vector3((i - (3 - layer) * 0.5f) * 1.05f, 0.5f + layer * 1.02f, 0);
            obj.AddComponent<RigidBody>().Mass = 40;
            obj.AddComponent<BoxCollider>().Size = Vector3.One;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.SharedMaterial = material;
        }
    }

    /// <summary>
    /// Adds a collider but no RigidBody, unlike the crates; collider and mesh take the same size,
    /// so what is seen is what is hit.
    /// </summary>
    private static void StaticBox(World world, string name, Vector3 center, Vector3 size, Quaternion rotation, Material material, int divisions)
    {
        var obj = world.CreateObject(name);
        obj.Transform.SetPositionAndRotation(center, rotation);
        obj.AddComponent<BoxCollider>().Size = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMesh = MeshShapes.Box(size, divisions, 1, divisions);
        renderer.SharedMaterial = material;
    }
}
