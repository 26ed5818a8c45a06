using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>What the arena's props are put together from: drawn parts and round trigger volumes standing on the floor.</summary>
internal static class PropParts
{
    /// <summary>A child of <paramref name="parent"/> that draws <paramref name="mesh"/>.</summary>
    public static SceneObject Draw(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var part = parent.CreateChild(name);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = material;
        return part;
    }

    /// <summary>An upright round trigger volume on <paramref name="obj"/>, its base at the object's height.</summary>
    public static Collider CylinderTrigger(SceneObject obj, float radius, float height, int segments = 24)
    {
        var volume = MeshShapes.Cylinder(radius, height, segments);
        var trigger = obj.AddComponent<ConvexMeshCollider>();
        trigger.SetVertices([.. volume.Vertices.Select(v => v + Vector3.UnitY * (height * 0.5f))]);
        trigger.IsTrigger = true;
        return trigger;
    }
}
