using System.Numerics;
using Raylib_cs;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// The lit low-poly surface shader (GLSL 330): material colour × texture × vertex colour, lit by
/// one directional light plus ambient, plus emission. Meshes with normals are shaded smoothly;
/// meshes without are shaded flat from the screen-space slope of the surface.
/// </summary>
public sealed unsafe class MaterialShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform int flatShading;
        out vec4 finalColor;
        void main()
        {
            // Engine texture rows run top-down while texture coordinates run bottom-up.
            vec4 albedo = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)) * colDiffuse * fragColor;
            vec3 n;
            if (flatShading == 1)
            {
                n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
                if (dot(n, viewPosition - fragPosition) < 0.0) n = -n;
            }
            else
            {
                n = normalize(fragNormal);
            }
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = albedo.rgb * (ambientColor + lightColor * diffuse) + emission;
            finalColor = vec4(lit, albedo.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _emission;
    private readonly int _viewPosition;
    private readonly int _flatShading;
    private Raylib_cs.Material _material;
    private readonly Texture2D _whiteTexture;

    public MaterialShader()
    {
        Shader = ShaderSource.Load(VertexSource, FragmentSource);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _flatShading = Raylib.GetShaderLocation(Shader, "flatShading");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        _whiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public Shader Shader { get; }

    /// <summary>Per-camera light and eye position.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws one mesh with a colour, an optional texture (null for none), an emission and a model matrix (row-vector).</summary>
    public void Draw(Raylib_cs.Mesh mesh, bool smooth, Vector4 color, Texture2D? texture, Vector3 emission, Matrix4x4 model)
    {
        var flat = smooth ? 0 : 1;
        Raylib.SetShaderValue(Shader, _flatShading, flat, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = new Color(Byte(color.X), Byte(color.Y), Byte(color.Z), Byte(color.W));
        albedo.Texture = texture ?? _whiteTexture;
        Raylib.DrawMesh(mesh, _material, ClipSpace.ToRaylib(model));
    }

    public void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _whiteTexture;
        Raylib.UnloadMaterial(_material);
    }

    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
