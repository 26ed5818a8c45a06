using System.Runtime.InteropServices;
using Velkor.Engine.Logging;
using EngineMesh = Velkor.Engine.Rendering.Mesh;
using RayMesh = Raylib_cs.Mesh;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes. A mesh is uploaded on first use, updated in place when its
/// <see cref="EngineMesh.Revision"/> changes with the same triangles (a dent moves vertices),
/// uploaded again when its shape changes, and freed once no frame has drawn it for
/// <see cref="IdleFramesBeforeRelease"/> frames (its renderers are gone, or the mesh was replaced).
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    public const int IdleFramesBeforeRelease = 300;

    /// <summary>Raylib draws indexed meshes with 16-bit indices; bigger meshes are drawn unindexed.</summary>
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _idle = [];
    private int _frame;

    /// <summary>Advances the idle count; call once per drawn frame.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>The GPU mesh for <paramref name="mesh"/>, brought up to date; false when it has nothing to draw.</summary>
    public bool TryGet(EngineMesh mesh, out RayMesh gpu, out bool hasNormals)
    {
        gpu = default;
        hasNormals = false;
        if (mesh.VertexCount == 0 || mesh.TriangleIndexCount == 0) return false;
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = Upload(mesh);
            _entries.Add(mesh, entry);
        }
        else if (entry.Revision != mesh.Revision)
        {
            if (!TryUpdateInPlace(mesh, entry))
            {
                Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
                entry = Upload(mesh);
                _entries[mesh] = entry;
            }
        }
        entry.LastUsed = _frame;
        gpu = entry.Gpu;
        hasNormals = entry.HasNormals;
        return true;
    }

    /// <summary>Frees meshes no frame has drawn for a while.</summary>
    public void ReleaseIdle()
    {
        _idle.Clear();
        foreach (var (mesh, entry) in _entries)
            if (_frame - entry.LastUsed > IdleFramesBeforeRelease) _idle.Add(mesh);
        foreach (var mesh in _idle)
        {
            Raylib_cs.Raylib.UnloadMesh(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        _entries.Clear();
    }

    private static Entry Upload(EngineMesh mesh)
    {
        var triangles = mesh.TriangleData;
        var indexed = mesh.VertexCount <= MaxIndexedVertices;
        var vertexCount = indexed ? mesh.VertexCount : triangles.Length;
        var gpu = new RayMesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangles.Length / 3,
            Vertices = Alloc<float>(vertexCount * 3),
            TexCoords = Alloc<float>(vertexCount * 2),
            Normals = Alloc<float>(vertexCount * 3),
            Colors = Alloc<byte>(vertexCount * 4),
        };
        if (indexed)
        {
            gpu.Indices = Alloc<ushort>(triangles.Length);
            for (var i = 0; i < triangles.Length; i++) gpu.Indices[i] = (ushort)triangles[i];
        }
        else
        {
            Log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices, more than 16-bit indices reach; it is drawn unindexed.");
        }
        var entry = new Entry(gpu, mesh.Revision, triangles.ToArray(), indexed, mesh.NormalData.Length > 0);
        FillVertices(mesh, entry);
        Raylib_cs.Raylib.UploadMesh(ref entry.Gpu, mesh.IsDynamic);
        return entry;
    }

    /// <summary>Rewrites the vertex buffers when only vertex data changed; false when the mesh must be uploaded anew.</summary>
    private static bool TryUpdateInPlace(EngineMesh mesh, Entry entry)
    {
        if (!entry.Triangles.AsSpan().SequenceEqual(mesh.TriangleData)) return false;
        var expectedVertices = entry.Indexed ? mesh.VertexCount : mesh.TriangleIndexCount;
        if (expectedVertices != entry.Gpu.VertexCount || (mesh.NormalData.Length > 0) != entry.HasNormals) return false;
        FillVertices(mesh, entry);
        var count = entry.Gpu.VertexCount;
        Raylib_cs.Raylib.UpdateMeshBuffer(entry.Gpu, PositionBuffer, entry.Gpu.Vertices, count * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(entry.Gpu, TexCoordBuffer, entry.Gpu.TexCoords, count * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(entry.Gpu, NormalBuffer, entry.Gpu.Normals, count * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(entry.Gpu, ColorBuffer, entry.Gpu.Colors, count * 4, 0);
        entry.Revision = mesh.Revision;
        return true;
    }

    /// <summary>
    /// Copies positions, texture coordinates, normals and colours into the CPU arrays. Missing
    /// normals are left zero (the shader then shades the mesh flat) and missing colours are white,
    /// so every mesh has every attribute and no draw depends on leftover GL state.
    /// </summary>
    private static void FillVertices(EngineMesh mesh, Entry entry)
    {
        var positions = mesh.VertexData;
        var normals = mesh.NormalData;
        var uvs = mesh.UvData;
        var colors = mesh.ColorData;
        var gpu = entry.Gpu;
        var triangles = entry.Triangles;
        for (var v = 0; v < gpu.VertexCount; v++)
        {
            var source = entry.Indexed ? v : triangles[v];
            var p = positions[source];
            gpu.Vertices[v * 3] = p.X;
            gpu.Vertices[v * 3 + 1] = p.Y;
            gpu.Vertices[v * 3 + 2] = p.Z;
            var n = normals.Length > 0 ? normals[source] : default;
            gpu.Normals[v * 3] = n.X;
            gpu.Normals[v * 3 + 1] = n.Y;
            gpu.Normals[v * 3 + 2] = n.Z;
            var uv = uvs.Length > 0 ? uvs[source] : default;
            gpu.TexCoords[v * 2] = uv.X;
            gpu.TexCoords[v * 2 + 1] = uv.Y;
            var c = colors.Length > 0 ? ColorConversion.ToRaylib(colors[source]) : Raylib_cs.Color.White;
            gpu.Colors[v * 4] = c.R;
            gpu.Colors[v * 4 + 1] = c.G;
            gpu.Colors[v * 4 + 2] = c.B;
            gpu.Colors[v * 4 + 3] = c.A;
        }
        entry.Revision = mesh.Revision;
    }

    // Raylib frees mesh arrays with its own allocator when the mesh is unloaded.
    private static T* Alloc<T>(int count) where T : unmanaged
    {
        var bytes = (uint)(count * sizeof(T));
        var memory = (T*)Raylib_cs.Raylib.MemAlloc(bytes);
        NativeMemory.Clear(memory, bytes);
        return memory;
    }

    private sealed class Entry(RayMesh gpu, int revision, int[] triangles, bool indexed, bool hasNormals)
    {
        public RayMesh Gpu = gpu;

        public int Revision = revision;

        public readonly int[] Triangles = triangles;

        public readonly bool Indexed = indexed;

        public readonly bool HasNormals = hasNormals;

        public int LastUsed;
    }
}
