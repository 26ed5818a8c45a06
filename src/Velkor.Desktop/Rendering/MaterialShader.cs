using System.Numerics;
using Raylib_cs;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// The lit low-poly surface shader (GLSL 330): material colour × texture × vertex colour, lit by
/// one directional light plus ambient, plus emission. Meshes with normals are shaded smoothly;
/// meshes without are shaded flat from the screen-space slope of the surface. The two shadings
/// are separate programs, so that neither pays for the other's inputs and arithmetic: software
/// GL interpolates every output of the vertex stage and runs both sides of a branch.
/// </summary>
public sealed unsafe class MaterialShader : IDisposable
{
    private const string VertexBody =
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef FLAT
        out vec3 fragPosition;
        #else
        out vec3 fragNormal;
        #endif
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        #ifdef FLAT
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #else
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody =
        """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifdef FLAT
        in vec3 fragPosition;
        uniform vec3 viewPosition;
        #else
        in vec3 fragNormal;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            // Engine texture rows run top-down while texture coordinates run bottom-up.
            vec4 albedo = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)) * colDiffuse * fragColor;
        #ifdef FLAT
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (dot(n, viewPosition - fragPosition) < 0.0) n = -n;
        #else
            vec3 n = normalize(fragNormal);
        #endif
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = albedo.rgb * (ambientColor + lightColor * diffuse) + emission;
            finalColor = vec4(lit, albedo.a);
        }
        """;

    private readonly Program _smooth = new(flat: false);
    private readonly Program _flat = new(flat: true);
    private Raylib_cs.Material _material;
    private readonly Shader _defaultShader;
    private readonly Texture2D _whiteTexture;

    public MaterialShader()
    {
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
        _whiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Per-camera light and eye position.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
    {
        _smooth.SetScene(lightDirection, lightColor, ambient, viewPosition);
        _flat.SetScene(lightDirection, lightColor, ambient, viewPosition);
    }

    /// <summary>Draws one mesh with a colour, an optional texture (null for none), an emission and a model matrix (row-vector).</summary>
    public void Draw(Raylib_cs.Mesh mesh, bool smooth, Vector4 color, Texture2D? texture, Vector3 emission, Matrix4x4 model)
    {
        var program = smooth ? _smooth : _flat;
        program.SetEmission(emission);
        _material.Shader = program.Shader;
        ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = new Color(Byte(color.X), Byte(color.Y), Byte(color.Z), Byte(color.W));
        albedo.Texture = texture ?? _whiteTexture;
        Raylib.DrawMesh(mesh, _material, ClipSpace.ToRaylib(model));
    }

    public void Dispose()
    {
        // The material goes with its own default shader and white texture; the programs are unloaded apart.
        _material.Shader = _defaultShader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _whiteTexture;
        Raylib.UnloadMaterial(_material);
        _smooth.Dispose();
        _flat.Dispose();
    }

    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    /// <summary>One shading's compiled program and the locations of its uniforms.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int _lightDirection;
        private readonly int _lightColor;
        private readonly int _ambientColor;
        private readonly int _emission;
        private readonly int _viewPosition;

        public Program(bool flat)
        {
            var header = flat ? "#version 330\n#define FLAT\n" : "#version 330\n";
            Shader = ShaderSource.Load(header + VertexBody, header + FragmentBody);
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
            _emission = Raylib.GetShaderLocation(Shader, "emission");
            _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        }

        public Shader Shader { get; }

        public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
        {
            Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
            if (_viewPosition >= 0) Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        }

        public void SetEmission(Vector3 emission) => Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
