using System.Numerics;
using Raylib_cs;
using EngineMesh = Velkor.Engine.Rendering.Mesh;

namespace Velkor.Render.Bench;

/// <summary>The yardstick: the same meshes uploaded and drawn with plain Raylib calls and its default material.</summary>
public sealed unsafe class DirectRenderer : IDisposable
{
    private readonly Mesh _mesh;
    private readonly Material _material;
    private readonly Camera3D _camera;

    public DirectRenderer(EngineMesh source)
    {
        var vertices = source.VertexData;
        var normals = source.NormalData;
        var triangles = source.TriangleData;
        _mesh = new Mesh
        {
            VertexCount = vertices.Length,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort))),
        };
        for (var i = 0; i < vertices.Length; i++)
        {
            _mesh.Vertices[i * 3] = vertices[i].X;
            _mesh.Vertices[i * 3 + 1] = vertices[i].Y;
            _mesh.Vertices[i * 3 + 2] = vertices[i].Z;
            _mesh.Normals[i * 3] = normals[i].X;
            _mesh.Normals[i * 3 + 1] = normals[i].Y;
            _mesh.Normals[i * 3 + 2] = normals[i].Z;
        }
        for (var i = 0; i < triangles.Length; i++) _mesh.Indices[i] = (ushort)triangles[i];
        var mesh = _mesh;
        Raylib.UploadMesh(ref mesh, false);
        _mesh = mesh;
        _material = Raylib.LoadMaterialDefault();
        _camera = new Camera3D(BenchScene.CameraPosition, Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Color(48, 77, 120, 255));
        Raylib.BeginMode3D(_camera);
        for (var i = 0; i < BenchScene.MeshCount; i++)
        {
            var p = BenchScene.PositionOf(i);
            _material.Maps[0].Color = new Color(80 + 8 * i, 128, 200 - 8 * i, 255);
            Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p)));
        }
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadMaterial(_material);
    }
}
