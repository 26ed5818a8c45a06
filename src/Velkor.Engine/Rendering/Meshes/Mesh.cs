using System.Numerics;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// Triangle geometry on the CPU: vertices with optional normals, texture coordinates and
/// colours, and a triangle list of vertex indices. One mesh is drawn with one material.
/// <para>
/// Winding: a triangle (a, b, c) faces the side from which its corners run counter-clockwise on
/// screen, in the engine's view (+x right, +y up, +z forward). In numbers its outward normal is
/// Cross(c - a, b - a); a renderer culls triangles whose corners run clockwise on screen.
/// </para>
/// Every change bumps <see cref="Revision"/> so the desktop program uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Hint that the vertices change often (dents); the renderer keeps a streaming buffer.</summary>
    public bool IsDynamic { get; set; }

    public int Revision { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => _vertices.Length;

    public int TriangleIndexCount => _triangles.Length;

    /// <summary>The vertices without copying, for the renderer and for read-only scans.</summary>
    public ReadOnlySpan<Vector3> VertexData => _vertices;

    public ReadOnlySpan<Vector3> NormalData => _normals;

    public ReadOnlySpan<Vector2> UvData => _uvs;

    public ReadOnlySpan<Color> ColorData => _colors;

    public ReadOnlySpan<int> TriangleData => _triangles;

    /// <summary>A copy of the vertices; setting replaces them (see <see cref="SetVertices"/>).</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>A copy of the normals (empty when the mesh has none).</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = CheckAttribute(value, nameof(Normals));
    }

    public Vector2[] Uvs
    {
        get => (Vector2[])_uvs.Clone();
        set => _uvs = CheckAttribute(value, nameof(Uvs));
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = CheckAttribute(value, nameof(Colors));
    }

    /// <summary>A copy of the triangle list: three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set => SetTriangles(value);
    }

    /// <summary>
    /// Replaces the vertices. With a new vertex count, attributes of the old count are dropped,
    /// and the triangles must still be in range (set them first, or <see cref="Clear"/>).
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
        {
            foreach (var index in _triangles)
                if (index >= vertices.Length)
                    throw new ArgumentException($"mesh '{Name}': {vertices.Length} vertices leave triangle index {index} out of range", nameof(vertices));
            _normals = [];
            _uvs = [];
            _colors = [];
            _vertices = vertices.ToArray();
        }
        else
        {
            vertices.CopyTo(_vertices);
        }
        Revision++;
    }

    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"mesh '{Name}': {triangles.Length} indices are not whole triangles", nameof(triangles));
        foreach (var index in triangles)
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), index, $"mesh '{Name}' has {_vertices.Length} vertices");
        _triangles = triangles.ToArray();
        Revision++;
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uvs = [];
        _colors = [];
        _triangles = [];
        Bounds = default;
        Revision++;
    }

    /// <summary>Vertex normals as the area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        // A mesh that dents often keeps its normals array rather than making a new one each time.
        var normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(normals);
        for (var i = 0; i < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.Zero;
        }
        _normals = normals;
        Revision++;
    }

    public void RecalculateBounds()
    {
        Bounds = Bounds.Enclosing(_vertices);
        Revision++;
    }

    /// <summary>The outward normal of a triangle scaled by twice its area, in this engine's winding.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    /// <summary>An independent copy (per-object meshes that dent on their own).</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            IsDynamic = IsDynamic,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uvs = (Vector2[])_uvs.Clone(),
            _colors = (Color[])_colors.Clone(),
            _triangles = (int[])_triangles.Clone(),
            Bounds = Bounds,
        };
        return copy;
    }

    private T[] CheckAttribute<T>(T[] values, string what)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != 0 && values.Length != _vertices.Length)
            throw new ArgumentException($"mesh '{Name}': {values.Length} {what} for {_vertices.Length} vertices", what);
        Revision++;
        return (T[])values.Clone();
    }
}
