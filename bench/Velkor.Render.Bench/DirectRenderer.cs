using System.Numerics;
using Raylib_cs;
using Velkor.Desktop.Rendering;
using EngineMesh = Velkor.Engine.Rendering.Mesh;

namespace Velkor.Render.Bench;

/// <summary>
/// The yardstick: the same meshes drawn with plain Raylib calls, uploaded with the same vertex
/// attributes as the desktop renderer's and lit the same way by a shader of its own (texture ×
/// colour × vertex colour, one directional light plus ambient), so that both do the same work.
/// </summary>
public sealed unsafe class DirectRenderer : IDisposable
{
    private const int CullFrontFaces = 0;
    private const int CullBackFaces = 1;

    private const string VertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(albedo.rgb * (ambientColor + lightColor * diffuse), albedo.a);
        }
        """;

    private readonly Mesh _mesh;
    private Material _material;
    private readonly Shader _defaultShader;
    private readonly Shader _lit;
    private readonly Camera3D _camera;

    /// <param name="light">The sun's direction and colour and the ambient colour, as the engine world has them.</param>
    public DirectRenderer(EngineMesh source, (Vector3 Direction, Vector3 Color, Vector3 Ambient) light)
    {
        _mesh = Upload(source);
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
        _lit = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(_lit)) throw new InvalidOperationException("the plain lit shader did not compile (GLSL 330 is needed)");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "lightDirection"), light.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "lightColor"), light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "ambientColor"), light.Ambient, ShaderUniformDataType.Vec3);
        _material.Shader = _lit;
        _camera = new Camera3D(BenchScene.CameraPosition, Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    /// <summary>
    /// The engine's world is left-handed and Raylib's right-handed: through this camera the picture
    /// is the engine's mirrored, and the meshes' front faces wind the other way, so the other side
    /// is culled. The pixels drawn and the shading are the same.
    /// </summary>
    public void Draw()
    {
        Raylib.ClearBackground(new Color(48, 77, 120, 255));
        Rlgl.SetCullFace(CullFrontFaces);
        Raylib.BeginMode3D(_camera);
        for (var i = 0; i < BenchScene.MeshCount; i++)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.ToRaylib(BenchScene.ColorOf(i));
            Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(BenchScene.PositionOf(i))));
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBackFaces);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        // The material goes with its own default shader; the lit one is unloaded apart.
        _material.Shader = _defaultShader;
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_lit);
    }

    /// <summary>Positions, texture coordinates, normals and white vertex colours, 16-bit indices: what the desktop renderer uploads.</summary>
    private static Mesh Upload(EngineMesh source)
    {
        var vertices = source.VertexData;
        var normals = source.NormalData;
        var uvs = source.UvData;
        var triangles = source.TriangleData;
        var mesh = new Mesh
        {
            VertexCount = vertices.Length,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices.Length * 2 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertices.Length * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort))),
        };
        for (var i = 0; i < vertices.Length; i++)
        {
            mesh.Vertices[i * 3] = vertices[i].X;
            mesh.Vertices[i * 3 + 1] = vertices[i].Y;
            mesh.Vertices[i * 3 + 2] = vertices[i].Z;
            mesh.Normals[i * 3] = normals[i].X;
            mesh.Normals[i * 3 + 1] = normals[i].Y;
            mesh.Normals[i * 3 + 2] = normals[i].Z;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
            for (var c = 0; c < 4; c++) mesh.Colors[i * 4 + c] = 255;
        }
        for (var i = 0; i < triangles.Length; i++) mesh.Indices[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
