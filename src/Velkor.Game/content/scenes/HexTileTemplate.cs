using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The ColorDash tile: a hexagonal slab a few car-lengths across whose top is at its root, on the
/// floor layer, with a rigid body that stays kinematic until the tile is flung. Its renderer and
/// collider sit on a child, so that whatever switches off the object a collider belongs to
/// switches off that one tile. The mesh carries its shading in vertex colours (a bright top, a
/// darker bevel and sides), so the level's colour reads as a tile with an edge.
/// </summary>
internal static class HexTileTemplate
{
    public const string Name = "Hexagon Tile";
    public const string SlabName = "Hex";

    /// <summary>Distance between neighbouring tile centres: the tile's width across its flat sides, plus the gap.</summary>
    public const float Spacing = 10;

    public const float Gap = 0.3f;
    public const float Thickness = 1;
    public const float Mass = 120;

    private const float Bevel = 0.35f;
    private const float BevelDrop = 0.12f;

    /// <summary>Registers the template in <paramref name="world"/> unless it is there already.</summary>
    public static void EnsureRegistered(World world)
    {
        if (world.Templates.Contains(Name)) return;
        var mesh = SlabMesh();
        // One material slot, which each level paints over.
        var unpainted = new Material("Hex Unpainted", new Color(0.5f, 0.5f, 0.5f));
        world.Templates.Register(Name, root =>
        {
            var body = root.AddComponent<RigidBody>();
            body.Mass = Mass;
            body.IsKinematic = true;
            root.AddComponent<HexInstance>();
            var slab = root.CreateChild(SlabName);
            slab.Layer = GameLayers.Ground;
            var renderer = slab.AddComponent<MeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.SharedMaterial = unpainted;
            slab.AddComponent<ConvexMeshCollider>().SetVertices(mesh.Vertices);
        });
    }

    /// <summary>A pointy-topped hexagon (corners along ±z) whose top face lies at y = 0.</summary>
    private static Mesh SlabMesh()
    {
        var radius = (Spacing - Gap) / MathF.Sqrt(3);
        var corners = new Vector3[6];
        for (var i = 0; i < 6; i++)
        {
            var angle = MathF.PI / 6 + i * MathF.PI / 3;
            corners[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        }
        var top = new Color(1, 1, 1);
        var bevel = new Color(0.72f, 0.72f, 0.74f);
        var side = new Color(0.5f, 0.5f, 0.54f);
        var bottom = new Color(0.3f, 0.3f, 0.34f);
        var inner = radius - Bevel;
        var drop = new Vector3(0, -BevelDrop, 0);
        var down = new Vector3(0, -Thickness, 0);
        var middle = new Vector3(0, -Thickness * 0.5f, 0);
        var b = new PanelMeshBuilder();
        for (var i = 0; i < 6; i++)
        {
            Vector3 c0 = corners[i], c1 = corners[(i + 1) % 6];
            b.Grid(1, 1, (s, t) => Vector3.Lerp(Vector3.Zero, Vector3.Lerp(c0, c1, s) * inner, t), middle, top);
            b.Grid(1, 1, (s, t) => Vector3.Lerp(Vector3.Lerp(c0, c1, s) * inner, Vector3.Lerp(c0, c1, s) * radius + drop, t), middle, bevel);
            b.Grid(1, 1, (s, t) => Vector3.Lerp(Vector3.Lerp(c0, c1, s) * radius + drop, Vector3.Lerp(c0, c1, s) * radius + down, t), middle, side);
            b.Grid(1, 1, (s, t) => Vector3.Lerp(down, Vector3.Lerp(c0, c1, s) * radius + down, t), middle, bottom);
        }
        return b.Build("Hexagon Tile");
    }
}
