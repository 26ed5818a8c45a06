using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The three arenas: each a low-poly ground in colours of its own, a light, an overview camera
/// with the listener (until a vehicle's camera rig takes over) and the proxy that returns a
/// spectator to the menu. The round machinery joins them later.
/// </summary>
public static class ArenaScenes
{
    public static void BuildMayhem(World world)
    {
        AddCommon(world, new Vector3(0, 28, -46), Vector3.Zero);
        AddMesh(world, "Ground", MeshShapes.Plane(90, 90, 12, 12), new Color(0.76f, 0.55f, 0.32f), Vector3.Zero);
        var wall = new Color(0.45f, 0.12f, 0.1f);
        AddMesh(world, "Wall North", MeshShapes.Box(new Vector3(92, 3, 2)), wall, new Vector3(0, 1.5f, 46));
        AddMesh(world, "Wall South", MeshShapes.Box(new Vector3(92, 3, 2)), wall, new Vector3(0, 1.5f, -46));
        AddMesh(world, "Wall East", MeshShapes.Box(new Vector3(2, 3, 90)), wall, new Vector3(46, 1.5f, 0));
        AddMesh(world, "Wall West", MeshShapes.Box(new Vector3(2, 3, 90)), wall, new Vector3(-46, 1.5f, 0));
        AddMesh(world, "Ramp", MeshShapes.Ramp(10, 14, 2.5f), new Color(0.9f, 0.78f, 0.3f), new Vector3(0, 0, 12));
    }

    public static void BuildFaceToFace(World world)
    {
        AddCommon(world, new Vector3(0, 24, -118), new Vector3(0, 0, -60));
        AddMesh(world, "Ground", MeshShapes.Plane(140, 260, 8, 16), new Color(0.28f, 0.45f, 0.25f), Vector3.Zero);
        AddMesh(world, "Track", MeshShapes.Box(new Vector3(18, 0.2f, 220), 2, 1, 22), new Color(0.2f, 0.21f, 0.24f), new Vector3(0, 0.1f, 0));
        AddMesh(world, "Upper Checkpoint", MeshShapes.Box(new Vector3(18, 0.25f, 3)), new Color(0.25f, 0.75f, 1f), new Vector3(0, 0.15f, 100));
        AddMesh(world, "Lower Checkpoint", MeshShapes.Box(new Vector3(18, 0.25f, 3)), new Color(1f, 0.85f, 0.2f), new Vector3(0, 0.15f, -100));
    }

    public static void BuildColorDash(World world)
    {
        AddCommon(world, new Vector3(0, 30, -38), Vector3.Zero);
        AddMesh(world, "Void", MeshShapes.Plane(200, 200), new Color(0.07f, 0.05f, 0.12f), new Vector3(0, -20, 0));
        Color[] tiles = [new(0.95f, 0.3f, 0.35f), new(0.3f, 0.8f, 0.45f), new(0.3f, 0.55f, 0.95f)];
        const float radius = 3f;
        var tile = MeshShapes.HexPrism(radius, 0.8f);
        var stepX = radius * MathF.Sqrt(3);
        for (var row = -4; row <= 4; row++)
        {
            for (var column = -4; column <= 4; column++)
            {
                var x = (column + (row & 1) * 0.5f) * stepX;
                var z = row * radius * 1.5f;
                var color = tiles[(row * 2 + column + 99) % tiles.Length];
                AddMesh(world, $"Tile {row},{column}", tile, color, new Vector3(x, 0, z));
            }
        }
    }

    private static void AddCommon(World world, Vector3 cameraPosition, Vector3 lookAt)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = cameraPosition;
        cameraObject.Transform.LookAt(lookAt);
        // The overview shows the arena until the local vehicle's rig takes over, and whenever it has none.
        cameraObject.AddComponent<FallbackCamera>();
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.ClearMode = CameraClearMode.Sky;
        camera.FarClip = 600;

        var light = world.CreateObject("Directional Light");
        light.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        light.AddComponent<DirectionalLight>();

        world.CreateObject(nameof(SceneControllerProxy)).AddComponent<SceneControllerProxy>();
    }

    private static void AddMesh(World world, string name, Mesh mesh, Color color, Vector3 position)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = new Material(name, color);
    }
}
