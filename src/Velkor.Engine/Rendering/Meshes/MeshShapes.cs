using System.Numerics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// Generated low-poly meshes with outward normals, texture coordinates and the winding described
/// on <see cref="Mesh"/>. Every shape is centred on the origin, except the plane (lying at y = 0)
/// and the ramp (standing on y = 0). Flat faces have their own vertices so their normals stay
/// sharp; within a face, vertices of the subdivision grid are shared so the surface can dent.
/// </summary>
public static class MeshShapes
{
    /// <summary>A box of <paramref name="size"/> whose faces are grids of the given cells per axis.</summary>
    public static Mesh Box(Vector3 size, int divisionsX = 1, int divisionsY = 1, int divisionsZ = 1)
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        CheckPositive(size.Z, nameof(size));
        CheckDivisions(divisionsX, nameof(divisionsX));
        CheckDivisions(divisionsY, nameof(divisionsY));
        CheckDivisions(divisionsZ, nameof(divisionsZ));
        var b = new MeshBuilder();
        var half = size * 0.5f;
        BoxFace(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, half, divisionsZ, divisionsY);
        BoxFace(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, half, divisionsZ, divisionsY);
        BoxFace(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, half, divisionsX, divisionsZ);
        BoxFace(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, half, divisionsX, divisionsZ);
        BoxFace(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, half, divisionsX, divisionsY);
        BoxFace(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, half, divisionsX, divisionsY);
        return b.Build("Box");
    }

    /// <summary>A cylinder along y with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "a cylinder needs at least 3 segments");
        var b = new MeshBuilder();
        var h = height * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            float a0 = Angle(i, segments), a1 = Angle(i + 1, segments);
            var r0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var r1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            var lo0 = b.Add(r0 * radius - Vector3.UnitY * h, r0, new Vector2(u0, 0));
            var lo1 = b.Add(r1 * radius - Vector3.UnitY * h, r1, new Vector2(u1, 0));
            var hi1 = b.Add(r1 * radius + Vector3.UnitY * h, r1, new Vector2(u1, 1));
            var hi0 = b.Add(r0 * radius + Vector3.UnitY * h, r0, new Vector2(u0, 1));
            b.Quad(lo0, lo1, hi1, hi0, r0 + r1);
        }
        Cap(b, Polygon(segments, 0, radius), h, Vector3.UnitY);
        Cap(b, Polygon(segments, 0, radius), -h, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 8)
    {
        CheckPositive(radius, nameof(radius));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "a sphere needs at least 3 segments");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), rings, "a sphere needs at least 2 rings");
        var b = new MeshBuilder();
        var grid = new int[rings + 1, segments + 1];
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var azimuth = Angle(s, segments);
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                grid[r, s] = b.Add(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            int a = grid[r, s], c = grid[r + 1, s + 1], d = grid[r, s + 1], e = grid[r + 1, s];
            var outward = SphereDirection(r + 0.5f, s + 0.5f, rings, segments);
            // The rows at the poles collapse to a point: one triangle per cell there.
            if (r != 0) b.Triangle(a, d, c, outward);
            if (r != rings - 1) b.Triangle(a, c, e, outward);
        }
        return b.Build("Sphere");
    }

    /// <summary>A hexagonal prism along y; <paramref name="radius"/> is centre to corner.</summary>
    public static Mesh HexPrism(float radius, float height, HexOrientation orientation = HexOrientation.PointyTop)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        var start = orientation == HexOrientation.FlatTop ? 0f : MathF.PI / 6f;
        var corners = Polygon(6, start, radius);
        var b = new MeshBuilder();
        var h = height * 0.5f;
        for (var i = 0; i < 6; i++)
        {
            Vector3 p0 = corners[i], p1 = corners[(i + 1) % 6];
            var outward = Vector3.Normalize(p0 + p1);
            var lo0 = b.Add(p0 - Vector3.UnitY * h, outward, new Vector2(0, 0));
            var lo1 = b.Add(p1 - Vector3.UnitY * h, outward, new Vector2(1, 0));
            var hi1 = b.Add(p1 + Vector3.UnitY * h, outward, new Vector2(1, 1));
            var hi0 = b.Add(p0 + Vector3.UnitY * h, outward, new Vector2(0, 1));
            b.Quad(lo0, lo1, hi1, hi0, outward);
        }
        Cap(b, corners, h, Vector3.UnitY);
        Cap(b, corners, -h, -Vector3.UnitY);
        return b.Build("HexPrism");
    }

    /// <summary>A flat grid at y = 0 facing +y (seen from above only).</summary>
    public static Mesh Plane(float width, float length, int divisionsX = 1, int divisionsZ = 1)
    {
        CheckPositive(width, nameof(width));
        CheckPositive(length, nameof(length));
        CheckDivisions(divisionsX, nameof(divisionsX));
        CheckDivisions(divisionsZ, nameof(divisionsZ));
        var b = new MeshBuilder();
        Grid(b, Vector3.Zero, Vector3.UnitX * width, Vector3.UnitZ * length, Vector3.UnitY, divisionsX, divisionsZ);
        return b.Build("Plane");
    }

    /// <summary>
    /// A closed wedge standing on y = 0: its slope rises along +z from height 0 at z = -length/2
    /// to <paramref name="height"/> at z = +length/2, where a vertical back closes it.
    /// </summary>
    public static Mesh Ramp(float width, float length, float height)
    {
        CheckPositive(width, nameof(width));
        CheckPositive(length, nameof(length));
        CheckPositive(height, nameof(height));
        float x = width * 0.5f, z = length * 0.5f;
        var b = new MeshBuilder();
        Vector3 frontL = new(-x, 0, -z), frontR = new(x, 0, -z), backL = new(-x, 0, z), backR = new(x, 0, z);
        Vector3 topL = new(-x, height, z), topR = new(x, height, z);
        Face(b, [frontL, frontR, backR, backL], -Vector3.UnitY);
        Face(b, [backL, backR, topR, topL], Vector3.UnitZ);
        Face(b, [frontL, frontR, topR, topL], Vector3.Normalize(new Vector3(0, length, -height)));
        Face(b, [frontL, backL, topL], -Vector3.UnitX);
        Face(b, [frontR, backR, topR], Vector3.UnitX);
        return b.Build("Ramp");
    }

    private static void BoxFace(MeshBuilder b, Vector3 normal, Vector3 u, Vector3 v, Vector3 half, int du, int dv)
    {
        var center = normal * Vector3.Dot(Vector3.Abs(normal), half);
        Grid(b, center, u * 2 * Vector3.Dot(u, half), v * 2 * Vector3.Dot(v, half), normal, du, dv);
    }

    /// <summary>A grid of du × dv cells centred on <paramref name="center"/> spanning the two edge vectors.</summary>
    private static void Grid(MeshBuilder b, Vector3 center, Vector3 uEdge, Vector3 vEdge, Vector3 normal, int du, int dv)
    {
        var index = new int[du + 1, dv + 1];
        for (var i = 0; i <= du; i++)
        for (var j = 0; j <= dv; j++)
        {
            float s = (float)i / du, t = (float)j / dv;
            index[i, j] = b.Add(center + uEdge * (s - 0.5f) + vEdge * (t - 0.5f), normal, new Vector2(s, t));
        }
        for (var i = 0; i < du; i++)
        for (var j = 0; j < dv; j++)
            b.Quad(index[i, j], index[i + 1, j], index[i + 1, j + 1], index[i, j + 1], normal);
    }

    /// <summary>A flat convex face from its corners in order around the rim.</summary>
    private static void Face(MeshBuilder b, Vector3[] corners, Vector3 normal)
    {
        var first = -1;
        var previous = -1;
        for (var i = 0; i < corners.Length; i++)
        {
            var uv = new Vector2(i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0);
            var index = b.Add(corners[i], normal, uv);
            if (i == 0) first = index;
            else if (i >= 2) b.Triangle(first, previous, index, normal);
            previous = index;
        }
    }

    /// <summary>A fan cap over a convex ring at height y.</summary>
    private static void Cap(MeshBuilder b, Vector3[] ring, float y, Vector3 normal)
    {
        var radius = ring[0].Length();
        var center = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var rim = new int[ring.Length];
        for (var i = 0; i < ring.Length; i++)
            rim[i] = b.Add(ring[i] + new Vector3(0, y, 0), normal, new Vector2(0.5f + ring[i].X / (2 * radius), 0.5f + ring[i].Z / (2 * radius)));
        for (var i = 0; i < ring.Length; i++) b.Triangle(center, rim[i], rim[(i + 1) % ring.Length], normal);
    }

    private static Vector3[] Polygon(int corners, float startAngle, float radius)
    {
        var ring = new Vector3[corners];
        for (var i = 0; i < corners; i++)
        {
            var a = startAngle + Angle(i, corners);
            ring[i] = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        }
        return ring;
    }

    private static Vector3 SphereDirection(float ring, float segment, int rings, int segments)
    {
        float polar = MathF.PI * ring / rings, azimuth = 2 * MathF.PI * segment / segments;
        return new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
    }

    private static float Angle(int step, int steps) => 2 * MathF.PI * step / steps;

    private static void CheckPositive(float value, string name)
    {
        if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "must be positive and finite");
    }

    private static void CheckDivisions(int value, string name)
    {
        if (value is < 1 or > 256) throw new ArgumentOutOfRangeException(name, value, "divisions must be 1..256");
    }
}
