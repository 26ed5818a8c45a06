using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Places the pieces of an arena: drawn scenery, solid blocks and floors with colliders, and the
/// ordered spawn points. Pieces of one colour share one material.
/// </summary>
internal sealed class ArenaBuilder(World world)
{
    public const string SpawnPointsName = "Spawn Points";

    /// <summary>How high above the floor a car appears: its wheels just short of the ground, so it settles gently.</summary>
    public const float SpawnHeight = 0.75f;

    private readonly Dictionary<Color, Material> _materials = [];

    public World World => world;

    /// <summary>Something drawn that nothing collides with.</summary>
    public SceneObject Scenery(string name, Mesh mesh, Color color, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var obj = world.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        if (scale is { } s) obj.Transform.LocalScale = s;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = MaterialOf(name, color);
        return obj;
    }

    /// <summary>A solid box, drawn with cells no bigger than <paramref name="cell"/>.</summary>
    public SceneObject Block(string name, Vector3 size, Color color, Vector3 position, float yaw = 0, int layer = Layers.Default, float cell = 4)
    {
        int Cells(float length) => Math.Clamp((int)MathF.Ceiling(length / cell), 1, 64);
        var obj = Scenery(name, MeshShapes.Box(size, Cells(size.X), Cells(size.Y), Cells(size.Z)), color, position, Rotations.Euler(0, yaw, 0));
        obj.Layer = layer;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>A drawn surface on the floor layer over a solid slab whose top is at the object's height plus <paramref name="top"/>.</summary>
    public SceneObject Floor(string name, Mesh mesh, Color color, Vector3 position, Vector2 extent, float top = 0, float thickness = 1)
    {
        var obj = Scenery(name, mesh, color, position);
        obj.Layer = GameLayers.Ground;
        var slab = obj.AddComponent<BoxCollider>();
        slab.Size = new Vector3(extent.X, thickness, extent.Y);
        slab.Center = new Vector3(0, top - thickness * 0.5f, 0);
        return obj;
    }

    /// <summary>A drawn convex shape (ramp, tile, pillar) that collides as its own hull.</summary>
    public SceneObject Solid(string name, Mesh mesh, Color color, Vector3 position, Quaternion? rotation = null, int layer = Layers.Default)
    {
        var obj = Scenery(name, mesh, color, position, rotation);
        obj.Layer = layer;
        obj.AddComponent<ConvexMeshCollider>().SetVertices(mesh.Vertices);
        return obj;
    }

    /// <summary>The "Spawn Points" container with one child per pose, in the given order, each facing along its yaw.</summary>
    public SceneObject SpawnPoints(IReadOnlyList<(Vector3 Floor, float Yaw)> poses)
    {
        var container = world.CreateObject(SpawnPointsName);
        for (var i = 0; i < poses.Count; i++)
        {
            var point = container.CreateChild($"Spawn Point {i + 1:00}");
            point.Transform.SetPositionAndRotation(poses[i].Floor + Vector3.UnitY * SpawnHeight, Rotations.Euler(0, poses[i].Yaw, 0));
            point.AddComponent<SpawnAreaVisual>();
        }
        return container;
    }

    private Material MaterialOf(string name, Color color)
    {
        if (!_materials.TryGetValue(color, out var material))
        {
            material = new Material(name, color);
            _materials.Add(color, material);
        }
        return material;
    }
}
