using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Collects the panels of a generated model into one mesh with vertex colours. Each panel is a
/// grid with vertices of its own: shared inside the panel, so that the panel dents as one
/// surface, and apart from its neighbours, so that the creases stay sharp when the normals are
/// computed again after a dent.
/// </summary>
internal sealed class PanelMeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _vertices.Count;

    /// <summary>A grid of <paramref name="nu"/> × <paramref name="nv"/> cells over a surface of s and t in 0..1, facing away from <paramref name="inside"/>.</summary>
    public void Grid(int nu, int nv, Func<float, float, Vector3> surface, Vector3 inside, Color color) =>
        Grid(nu, nv, surface, inside, (_, _) => color);

    /// <summary>A grid facing towards <paramref name="viewpoint"/>, for inner surfaces such as a recess.</summary>
    public void GridFacing(int nu, int nv, Func<float, float, Vector3> surface, Vector3 viewpoint, Color color) =>
        Grid(nu, nv, surface, viewpoint, (_, _) => color, towards: true);

    /// <summary>As <see cref="Grid(int, int, Func{float, float, Vector3}, Vector3, Color)"/> with a colour per vertex.</summary>
    public void Grid(int nu, int nv, Func<float, float, Vector3> surface, Vector3 inside, Func<float, float, Color> color, bool towards = false)
    {
        if (nu < 1 || nv < 1) throw new ArgumentOutOfRangeException(nameof(nu), "a panel needs at least one cell each way");
        var first = _vertices.Count;
        for (var i = 0; i <= nu; i++)
        for (var j = 0; j <= nv; j++)
        {
            float s = (float)i / nu, t = (float)j / nv;
            _vertices.Add(surface(s, t));
            _colors.Add(color(s, t));
        }
        int At(int i, int j) => first + i * (nv + 1) + j;
        var outward = FacesAlongCross(nu, nv, At, inside) != towards;
        for (var i = 0; i < nu; i++)
        for (var j = 0; j < nv; j++)
        {
            int p00 = At(i, j), p10 = At(i + 1, j), p11 = At(i + 1, j + 1), p01 = At(i, j + 1);
            // A triangle (a, b, c) faces Cross(c - a, b - a), so these two face Cross(du, dv) or its opposite.
            if (outward) Add(p00, p11, p10, p00, p01, p11);
            else Add(p00, p10, p11, p00, p11, p01);
        }
    }

    /// <summary>A box of its own six panels, cells no bigger than <paramref name="cell"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color, float cell = 0.25f)
    {
        var half = size * 0.5f;
        int Cells(float length) => Math.Max(1, (int)MathF.Ceiling(length / cell));
        Vector3 Place(Vector3 local) => center + Vector3.Transform(local, rotation);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var u = axis == Vector3.UnitX ? Vector3.UnitY : Vector3.UnitX;
            var v = axis == Vector3.UnitZ ? Vector3.UnitY : Vector3.UnitZ;
            float hu = Vector3.Dot(u, half), hv = Vector3.Dot(v, half), ha = Vector3.Dot(axis, half);
            foreach (var sign in new[] { 1f, -1f })
            {
                Grid(Cells(2 * hu), Cells(2 * hv),
                    (s, t) => Place(axis * (sign * ha) + u * ((s * 2 - 1) * hu) + v * ((t * 2 - 1) * hv)), center, color);
            }
        }
    }

    /// <summary>A closed tube along <paramref name="axis"/> (unit) with flat ends, <paramref name="segments"/> around.</summary>
    public void Cylinder(Vector3 center, Vector3 axis, float radius, float length, int segments, Color color)
    {
        var (u, v) = Basis(axis);
        Vector3 Rim(float s, float along) =>
            center + axis * along + (u * MathF.Cos(s * MathF.Tau) + v * MathF.Sin(s * MathF.Tau)) * radius;
        var half = length * 0.5f;
        Grid(segments, 1, (s, t) => Rim(s, (t * 2 - 1) * half), center, color);
        Grid(segments, 1, (s, t) => Vector3.Lerp(center + axis * half, Rim(s, half), t), center, color);
        Grid(segments, 1, (s, t) => Vector3.Lerp(center - axis * half, Rim(s, -half), t), center, color);
    }

    public Mesh Build(string name) => Build(name, Vector3.Zero);

    /// <summary>The middle of the box around every vertex so far.</summary>
    public Vector3 Middle => Bounds.Enclosing(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices)).Center;

    /// <summary>The mesh with <paramref name="origin"/> as its own origin, for a part placed there.</summary>
    public Mesh Build(string name, Vector3 origin)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices([.. _vertices.Select(v => v - origin)]);
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles));
        mesh.Colors = [.. _colors];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Two directions across a unit axis, square to it and to each other.</summary>
    public static (Vector3 U, Vector3 V) Basis(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        return (u, Vector3.Cross(axis, u));
    }

    /// <summary>Whether Cross(du, dv) points away from <paramref name="inside"/>, judged on the panel's biggest cell.</summary>
    private bool FacesAlongCross(int nu, int nv, Func<int, int, int> at, Vector3 inside)
    {
        var best = 0f;
        var outward = true;
        for (var i = 0; i < nu; i++)
        for (var j = 0; j < nv; j++)
        {
            var p00 = _vertices[at(i, j)];
            var cross = Vector3.Cross(_vertices[at(i + 1, j)] - p00, _vertices[at(i, j + 1)] - p00)
                        + Vector3.Cross(_vertices[at(i, j + 1)] - _vertices[at(i + 1, j + 1)], _vertices[at(i + 1, j)] - _vertices[at(i + 1, j + 1)]);
            var area = cross.LengthSquared();
            if (area <= best) continue;
            best = area;
            var middle = (p00 + _vertices[at(i + 1, j + 1)]) * 0.5f;
            outward = Vector3.Dot(cross, middle - inside) >= 0;
        }
        return outward;
    }

    private void Add(int a, int b, int c, int d, int e, int f)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
        _triangles.Add(d);
        _triangles.Add(e);
        _triangles.Add(f);
    }
}
