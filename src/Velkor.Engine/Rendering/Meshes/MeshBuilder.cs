using System.Numerics;

namespace Velkor.Engine.Rendering;

/// <summary>Collects vertices and triangles for the shape generators.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _triangles = [];

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>
    /// Adds a triangle wound to face <paramref name="outward"/>: the corners are swapped when
    /// their order would face the other way, so generators only say which side is outside.
    /// </summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Mesh.FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Two triangles over the quad a-b-c-d (corners in order around its rim).</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices));
        mesh.Normals = [.. _normals];
        mesh.Uvs = [.. _uvs];
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles));
        mesh.RecalculateBounds();
        return mesh;
    }
}
