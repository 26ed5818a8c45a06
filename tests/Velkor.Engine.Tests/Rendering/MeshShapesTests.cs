/*
 * Checks the geometry that MeshShapes generates and the rules Mesh applies to edits. Make maps a
 * name to a sample shape and Faces turns its index list into triangles, which the theories then
 * run over for all closed shapes. The plane is tested apart because it is an open surface, so the
 * closed-surface checks do not apply to it. Winding matters throughout: the face normal follows
 * from the order of the three corners.
 */
using System.Numerics;
using Velkor.Engine.Rendering;

namespace Velkor.Engine.Tests.Rendering;

public sealed class MeshShapesTests
{
    /// <summary>
    /// A new name here also needs a case in Make, which throws for names it does not know. Only
    /// closed, convex shapes fit, since the tests below rely on both properties.
    /// </summary>
    private static readonly string[] ShapeNames = ["box", "dense box", "cylinder", "sphere", "hex flat", "hex pointy", "ramp"];

    public static TheoryData<string> ClosedShapes => new(ShapeNames);

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshShapes.Box(new Vector3(2, 1, 3)),
        "dense box" => MeshShapes.Box(new Vector3(2, 1, 4), 3, 2, 5),
        "cylinder" => MeshShapes.Cylinder(0.5f, 2f, 12),
        "sphere" => MeshShapes.Sphere(1.5f, 12, 7),
        "hex flat" => MeshShapes.HexPrism(1f, 0.4f, HexOrientation.FlatTop),
        "hex pointy" => MeshShapes.HexPrism(1f, 0.4f, HexOrientation.PointyTop),
        "ramp" => MeshShapes.Ramp(2f, 4f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Faces(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3) yield return (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_area_weighted_face_normals_that_cancel(string shape)
    {
        var mesh = Make(shape);

        // The normals are not scaled to length one, so larger triangles weigh more. Over a closed
        // surface such a sum is zero, and a missing or flipped triangle leaves a remainder. The
        // tolerance is relative to the total, so it suits shapes of any size.
        var sum = Faces(mesh).Aggregate(Vector3.Zero, (s, f) => s + Mesh.FaceNormal(f.A, f.B, f.C));
        var total = Faces(mesh).Sum(f => Mesh.FaceNormal(f.A, f.B, f.C).Length());

        Assert.True(sum.Length() < 1e-4f * total, $"{shape}: face normals sum to {sum}");
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Every_triangle_faces_away_from_the_centre_and_vertex_normals_agree(string shape)
    {
        var mesh = Make(shape);
        var centre = mesh.Bounds.Center;
        var normals = mesh.Normals;
        var t = mesh.Triangles;
        var v = mesh.Vertices;

        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // A triangle without area has a zero normal, whose dot product is 0, so without this
            // check it would be reported as facing inwards.
            Assert.True(face.LengthSquared() > 0, $"{shape}: triangle {i / 3} is degenerate");
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            // For a convex shape the centre lies behind every face, so an outward normal has a
            // positive dot product with the line from the centre to the triangle.
            Assert.True(Vector3.Dot(face, centroid - centre) > 0, $"{shape}: triangle {i / 3} faces inwards");
            // Smooth normals, as on a sphere, differ from the face normal, so they only have to
            // point to the same side of the face.
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(normals[t[i + k]], face) > 0, $"{shape}: vertex normal at triangle {i / 3} points inwards");
        }
    }

    [Fact]
    public void Triangles_index_existing_vertices_and_every_attribute_has_one_entry_per_vertex()
    {
        foreach (var shape in ShapeNames.Append("plane"))
        {
            var mesh = shape == "plane" ? MeshShapes.Plane(4, 2, 4, 2) : Make(shape);
            Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
            Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
            Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        }
    }

    [Fact]
    public void The_plane_faces_up()
    {
        var mesh = MeshShapes.Plane(4, 2, 4, 2);

        Assert.All(Faces(mesh), f => Assert.True(Mesh.FaceNormal(f.A, f.B, f.C).Y > 0));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(4, 0, 2)), mesh.Bounds);
    }

    [Fact]
    public void Generated_bounds_are_the_requested_size()
    {
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2, 1, 3)), MeshShapes.Box(new Vector3(2, 1, 3), 2, 2, 2).Bounds);
        var ramp = MeshShapes.Ramp(2, 4, 1).Bounds;
        // The ramp is centred in X and Z but stands on Y = 0, unlike the box, which is centred on
        // all three axes.
        Assert.Equal(new Vector3(-1, 0, -2), ramp.Min);
        Assert.Equal(new Vector3(1, 1, 2), ramp.Max);
        var pointy = MeshShapes.HexPrism(1, 0.4f, HexOrientation.PointyTop).Bounds;
        // With the point along Z, the corner lies at the full radius of 1, while the flat sides
        // face X at √3 / 2, about 0.866.
        Assert.Equal(1f, pointy.Max.Z, 5);
        Assert.Equal(MathF.Sqrt(3) / 2, pointy.Max.X, 5);
    }

    [Fact]
    public void A_subdivided_box_face_shares_its_grid_vertices_so_a_dent_moves_both_triangles()
    {
        var mesh = MeshShapes.Box(Vector3.One, 4, 4, 4);

        // Per face (n+1)² grid vertices, not 4 per cell.
        Assert.Equal(6 * 25, mesh.VertexCount);

        var vertices = mesh.Vertices;
        var centre = Array.FindIndex(vertices, p => p == new Vector3(0, 0, 0.5f));
        // An inner grid vertex touches four cells. With all cells split along the same diagonal,
        // two of them use it in both triangles and two in one: 2 + 2 + 1 + 1 = 6.
        var users = mesh.Triangles.Count(i => i == centre);
        Assert.Equal(6, users);
    }

    [Fact]
    public void Recalculated_normals_match_the_generated_ones_on_flat_faces()
    {
        var mesh = MeshShapes.Box(new Vector3(1, 2, 3), 2, 2, 2);
        var generated = mesh.Normals;

        // Faces of the box do not share vertices, so averaging at a vertex mixes only triangles of
        // one plane and must give back the flat normal.
        mesh.RecalculateNormals();

        Assert.All(mesh.Normals.Zip(generated), pair => Assert.True(Vector3.Distance(pair.First, pair.Second) < 1e-5f));
    }

    [Fact]
    public void Edits_bump_the_revision_and_bad_triangles_are_refused()
    {
        var mesh = MeshShapes.Box(Vector3.One);
        var revision = mesh.Revision;
        var vertices = mesh.Vertices;
        vertices[0] += Vector3.UnitX;

        mesh.Vertices = vertices;

        Assert.True(mesh.Revision > revision);
        // VertexCount is one past the last valid index. The next two lines try a list that is not
        // a multiple of three, and one vertex for triangles that use many. Assert.Throws wants the
        // exact exception type, so a derived one would fail.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, mesh.VertexCount]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero]);
    }
}
