/*
 * Checks when a mesh renderer shares its assets and when it takes its own copies, and how its
 * world bounds are worked out. Reading through the Shared properties leaves the common asset in
 * place, while reading Materials or Mesh swaps in a copy that belongs to that renderer. A second
 * renderer on the same asset acts as the control.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Shared_materials_stay_shared_until_the_renderer_asks_for_its_own()
    {
        var shared = new Material("Paint", Color.Red);
        var a = _world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = _world.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterials = [shared, shared];
        b.SharedMaterial = shared;

        // This read is what makes the copies. From here SharedMaterials on the same renderer
        // refers to the copies too, which is why a.SharedMaterial is blue below.
        var own = a.Materials;
        own[0]!.Color = Color.Blue;

        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(own[0], a.Material);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
    }

    [Fact]
    public void Reading_the_mesh_gives_a_private_copy_that_dents_alone()
    {
        var shared = MeshShapes.Box(Vector3.One);
        var a = _world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = _world.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;

        var mesh = a.Mesh!;
        var vertices = mesh.Vertices;
        vertices[0] = Vector3.Zero;
        mesh.Vertices = vertices;

        Assert.NotEqual(Vector3.Zero, shared.Vertices[0]);
        Assert.Same(shared, b.SharedMesh);
        // A second read returns the copy already made; a new one each time would lose the dent.
        Assert.Same(mesh, a.Mesh);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var renderer = _world.CreateObject("r").AddComponent<MeshRenderer>();
        renderer.SharedMesh = MeshShapes.Box(new Vector3(2, 2, 2));
        renderer.Transform.Position = new Vector3(10, 0, 0);
        renderer.Transform.LocalScale = new Vector3(2, 1, 1);

        // The box is 2 wide and scaled by 2 along x, so its bounds are 4 by 2 by 2, centred on the
        // object's position.
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), new Vector3(4, 2, 2)), renderer.WorldBounds);
    }
}
