using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Low-poly garage models for catalogue vehicles whose menu template is not registered (yet):
/// a tapered cabin on a body, glass, lights, bumpers, a spoiler and four wheels, in the
/// silhouette of the vehicle's type. Each follows the menu model anatomy: a root with
/// <see cref="VehicleRenderers"/> (body, spoiler and wheels take the colours), a "Body" child
/// that bounces (wheels stay on the stand), and a blob shadow.
/// </summary>
public static class StandInMenuModels
{
    /// <summary>
    /// Sizes are full extents and heights are measured from the ground, with +Z as the front.
    /// LowerBottom is the clearance under the lower body, and the cabin stands directly on top of
    /// that body. TaperX and TaperZ are the fractions of the cabin's width and length left at its
    /// roof, so 1 means upright sides. SpoilerTilt is in degrees about X.
    /// </summary>
    private sealed record Shape(
        float WheelRadius, float WheelWidth, float Track, float WheelBase,
        Vector3 Lower, float LowerBottom, Vector3 Cabin, float CabinZ, float TaperX, float TaperZ,
        Vector3 Spoiler, Vector3 SpoilerAt, float SpoilerTilt);

    /// <summary>
    /// SpoilerAt is absolute, not relative to the cabin, so it must be moved by hand when body
    /// heights change. The SUV's roof is at 0.32 + 0.68 + 0.58 = 1.58 and its spoiler at 1.62; the
    /// Heavy's roof is at 1.72 and its spoiler at 1.84.
    /// </summary>
    private static readonly Dictionary<VehicleType, Shape> Shapes = new()
    {
        [VehicleType.Sport] = new(0.34f, 0.27f, 1.62f, 2.6f, new Vector3(1.88f, 0.48f, 4.3f), 0.22f,
            new Vector3(1.52f, 0.42f, 2.05f), -0.3f, 0.78f, 0.62f, new Vector3(1.74f, 0.05f, 0.36f), new Vector3(0, 0.98f, -1.98f), -8),
        [VehicleType.SUV] = new(0.4f, 0.3f, 1.64f, 2.65f, new Vector3(1.9f, 0.68f, 4.3f), 0.32f,
            new Vector3(1.72f, 0.58f, 2.55f), -0.35f, 0.9f, 0.84f, new Vector3(1.56f, 0.06f, 0.34f), new Vector3(0, 1.62f, -1.48f), 6),
        [VehicleType.Heavy] = new(0.45f, 0.38f, 1.78f, 2.85f, new Vector3(2.04f, 0.7f, 4.6f), 0.36f,
            new Vector3(1.9f, 0.66f, 1.6f), 0.95f, 0.94f, 0.86f, new Vector3(1.76f, 0.24f, 0.52f), new Vector3(0, 1.84f, 0.7f), 18),
    };

    private static readonly Material Glass = new("Stand-in Glass", new Color(0.05f, 0.07f, 0.1f));
    /// <summary>
    /// Also the tyre material when the paint variant has no wheel colour.
    /// </summary>
    private static readonly Material Trim = new("Stand-in Trim", new Color(0.1f, 0.1f, 0.11f));
    private static readonly Material Hub = new("Stand-in Hub", new Color(0.72f, 0.74f, 0.78f));
    private static readonly Material HeadLight = new("Stand-in Head Light", new Color(0.9f, 0.9f, 0.85f)) { Emission = new Color(1f, 0.95f, 0.8f) };
    private static readonly Material TailLight = new("Stand-in Tail Light", new Color(0.5f, 0.02f, 0.02f)) { Emission = new Color(1f, 0.08f, 0.05f) };
    private static readonly Material Shadow = new("Stand-in Shadow", new Color(0, 0, 0, 0.5f));

    /// <summary>Registers a stand-in for every entry whose <see cref="VehiclePrefabSet.menuPrefab"/> has no template.</summary>
    public static void RegisterMissing(World world, IEnumerable<CatalogueEntry> catalogue)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var entry in catalogue)
        {
            var set = entry.Set;
            // An entry without a prefab name has nothing to register under. When two entries share
            // a name, the first one decides the shape and paint, because the second then finds the
            // template present.
            if (set.menuPrefab.Length == 0 || world.Templates.Contains(set.menuPrefab)) continue;
            // Throws for a vehicle type without a row in Shapes, so a new type needs one before it
            // enters the catalogue.
            var shape = Shapes[entry.Type];
            // A default index past the end falls back to the last variant: index 5 with three
            // variants gives 2. An empty set yields a variant without materials, which Build
            // replaces with grey paint and Trim wheels.
            var paint = set.colorSet.Count > 0 ? set.colorSet.variants![Math.Min(set.defaultColorIndex, set.colorSet.Count - 1)] : default;
            world.Templates.Register(set.menuPrefab, root => Build(root, shape, paint));
        }
    }

    private static void Build(SceneObject root, Shape shape, VehicleColorVariantSet.Variant paint)
    {
        var bodyPaint = paint.menuColor ?? new Material("Stand-in Paint", Color.Gray);
        var body = root.CreateChild(VehicleParts.Body);
        var lowerCentre = shape.LowerBottom + shape.Lower.Y / 2;
        var cabinBottom = shape.LowerBottom + shape.Lower.Y;
        var cabinTop = cabinBottom + shape.Cabin.Y;
        // Lower body and cabin become one mesh because VehicleRenderers holds a single body
        // renderer, so one material change repaints both.
        var bodyRenderer = Part(body, "Paint", Merge("Stand-in Body",
            Box(shape.Lower, new Vector3(0, lowerCentre, 0)),
            Tapered(shape.Cabin, new Vector3(0, cabinBottom + shape.Cabin.Y / 2, shape.CabinZ), cabinBottom, cabinTop, shape.TaperX, shape.TaperZ)), bodyPaint);

        // The glass covers 18% to 82% of the cabin's height, hence the 0.64 height factor below.
        // It is tapered over the cabin's full band, not its own, so its sides lean at the same
        // angle; being 2% larger, it stays just outside the paint.
        var glassBottom = cabinBottom + shape.Cabin.Y * 0.18f;
        var glassTop = cabinBottom + shape.Cabin.Y * 0.82f;
        var glass = Tapered(shape.Cabin * new Vector3(1.02f, 0.64f, 1.02f), new Vector3(0, (glassBottom + glassTop) / 2, shape.CabinZ),
            cabinBottom, cabinTop, shape.TaperX, shape.TaperZ);
        Part(body, "Glass", glass, Glass);

        var front = shape.Lower.Z / 2;
        var lampY = lowerCentre + shape.Lower.Y * 0.18f;
        // One lamp mesh serves all four lights. Its centre lies 0.01 beyond the body's end, so
        // with a depth of 0.06 it stands out by 0.04.
        var lamp = MeshShapes.Box(new Vector3(shape.Lower.X * 0.2f, shape.Lower.Y * 0.2f, 0.06f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(body, "Head Light", lamp, HeadLight, new Vector3(side * shape.Lower.X * 0.33f, lampY, front + 0.01f));
            Part(body, "Tail Light", lamp, TailLight, new Vector3(side * shape.Lower.X * 0.33f, lampY, -front - 0.01f));
        }
        var bumper = MeshShapes.Box(new Vector3(shape.Lower.X * 1.02f, shape.Lower.Y * 0.3f, 0.22f));
        Part(body, "Front Bumper", bumper, Trim, new Vector3(0, shape.LowerBottom + shape.Lower.Y * 0.15f, front + 0.06f));
        Part(body, "Rear Bumper", bumper, Trim, new Vector3(0, shape.LowerBottom + shape.Lower.Y * 0.15f, -front - 0.06f));
        Part(body, "Grille", MeshShapes.Box(new Vector3(shape.Lower.X * 0.36f, shape.Lower.Y * 0.22f, 0.05f)), Trim, new Vector3(0, lampY, front + 0.02f));
        Part(body, "Sill", MeshShapes.Box(new Vector3(shape.Lower.X * 1.01f, 0.08f, shape.WheelBase * 0.7f)), Trim, new Vector3(0, shape.LowerBottom + 0.04f, 0));

        // The plate is centred on the mesh's origin, so the tilt turns the spoiler about the plate
        // while the two struts below follow.
        var spoiler = Part(body, "Spoiler", Merge("Stand-in Spoiler",
            Box(shape.Spoiler, Vector3.Zero),
            Box(new Vector3(0.06f, 0.2f, 0.08f), new Vector3(-shape.Spoiler.X * 0.35f, -0.12f, 0)),
            Box(new Vector3(0.06f, 0.2f, 0.08f), new Vector3(shape.Spoiler.X * 0.35f, -0.12f, 0))), bodyPaint, shape.SpoilerAt);
        spoiler.Transform.LocalRotation = Rotations.Euler(shape.SpoilerTilt, 0, 0);

        var tyre = MeshShapes.Cylinder(shape.WheelRadius, shape.WheelWidth, 20);
        var hub = MeshShapes.Cylinder(shape.WheelRadius * 0.58f, shape.WheelWidth + 0.02f, 12);
        // Cylinders are made with their axis along Y; a quarter turn about Z lays it across the
        // car, as an axle.
        var onSide = Rotations.Euler(0, 0, 90);
        var wheels = new List<MeshRenderer>();
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("RL", -1f, -1f), ("RR", 1f, -1f) })
        {
            // A centre one radius up puts the tyre's lowest point at y = 0. Wheels hang on the
            // root rather than the body, so the body's bounce does not move them.
            var at = new Vector3(x * shape.Track / 2, shape.WheelRadius, z * shape.WheelBase / 2);
            var wheel = Part(root, $"Wheel {name}", tyre, paint.wheelsColor ?? Trim, at);
            wheel.Transform.LocalRotation = onSide;
            // As a child of the wheel, the hub inherits its place and turn. It is 0.02 wider, so
            // it shows 0.01 beyond each tyre face, and it is left out of the wheel list, so it
            // keeps its own material.
            Part(wheel, "Hub", hub, Hub);
            wheels.Add(wheel.GetComponent<MeshRenderer>()!);
        }

        var shadow = Part(root, "Shadow", MeshShapes.Cylinder(1, 0.01f, 32), Shadow, new Vector3(0, 0.012f, 0));
        // Scales the unit-radius disc to an ellipse reaching past the body: for the Sport, 1.28 to
        // each side against a half width of 0.94. The small lift above keeps it off the floor's
        // plane.
        shadow.Transform.LocalScale = new Vector3(shape.Lower.X * 0.68f, 1, shape.Lower.Z * 0.6f);

        var renderers = root.AddComponent<VehicleRenderers>();
        renderers.bodyRenderer = bodyRenderer.GetComponent<MeshRenderer>();
        renderers.spoilerRenderer = spoiler.GetComponent<MeshRenderer>();
        renderers.wheelRenderers = [.. wheels];
        renderers.shadowRenderer = shadow.GetComponent<MeshRenderer>();
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3? at = null)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = at ?? Vector3.Zero;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = material;
        return part;
    }

    /// <summary>
    /// Bakes the offset into the vertices, since Merge joins raw vertex data and knows nothing of
    /// object transforms.
    /// </summary>
    private static Mesh Box(Vector3 size, Vector3 centre)
    {
        var box = MeshShapes.Box(size);
        var vertices = box.Vertices;
        for (var i = 0; i < vertices.Length; i++) vertices[i] += centre;
        box.SetVertices(vertices);
        return box;
    }

    /// <summary>A box whose sides lean in towards the top of the band <paramref name="bottom"/>..<paramref name="top"/>.</summary>
    private static Mesh Tapered(Vector3 size, Vector3 centre, float bottom, float top, float topScaleX, float topScaleZ)
    {
        var box = Box(size, centre);
        var vertices = box.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            // The fraction of the way up the band, from 0 at the bottom to 1 at the top; top must
            // differ from bottom. Width shrinks about x = 0, so the box must be centred there,
            // while length shrinks about centre.Z. The Sport cabin's front edge, 1.025 ahead of
            // its centre at -0.3, moves from 0.725 to -0.3 + 1.025 * 0.62 = 0.3355 at the roof.
            var t = Math.Clamp((vertices[i].Y - bottom) / (top - bottom), 0f, 1f);
            vertices[i].X *= 1 + (topScaleX - 1) * t;
            vertices[i].Z = centre.Z + (vertices[i].Z - centre.Z) * (1 + (topScaleZ - 1) * t);
        }
        box.SetVertices(vertices);
        // The sides now slope, so the upright box's normals would light them wrongly.
        box.RecalculateNormals();
        return box;
    }

    private static Mesh Merge(string name, params Mesh[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var part in parts)
        {
            // Each part's indices count from its own first vertex, so they are shifted by the
            // vertices already gathered; the offset must be read before this part's are added.
            // Normals and UVs are appended in the same order to stay matched to their vertices.
            var offset = vertices.Count;
            vertices.AddRange(part.VertexData);
            normals.AddRange(part.NormalData);
            uvs.AddRange(part.UvData);
            foreach (var index in part.TriangleData) triangles.Add(offset + index);
        }
        var mesh = new Mesh(name);
        mesh.SetVertices([.. vertices]);
        mesh.SetTriangles([.. triangles]);
        mesh.Normals = [.. normals];
        mesh.Uvs = [.. uvs];
        mesh.RecalculateBounds();
        return mesh;
    }
}
