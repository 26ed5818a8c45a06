using System.Numerics;
using Raylib_cs;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// The off-screen picture the screen cameras draw into when the render scale is not 1 or
/// effects are on, and the full-screen pass that puts it on the screen: a disc blur for depth of
/// field, midtones, colour gain and the vignette, in one shader (GLSL 330).
/// </summary>
public sealed class PostProcessPipeline : IDisposable
{
    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform float blurRadius;
        uniform float vignetteIntensity;
        uniform float vignetteSmoothness;
        uniform vec3 vignetteColor;
        uniform vec3 lift;
        uniform vec3 gammaExponent;
        uniform vec3 gain;
        uniform vec4 shadows;
        uniform vec4 midtones;
        uniform vec4 highlights;
        out vec4 finalColor;

        vec3 blurred(vec2 uv)
        {
            if (blurRadius <= 0.01) return texture(texture0, uv).rgb;
            // A golden-angle spiral fills the disc evenly with few taps.
            vec3 sum = texture(texture0, uv).rgb;
            const int taps = 8;
            for (int i = 1; i <= taps; i++)
            {
                float r = sqrt(float(i) / float(taps)) * blurRadius;
                float a = float(i) * 2.39996323;
                sum += texture(texture0, uv + vec2(cos(a), sin(a)) * r * texelSize).rgb;
            }
            return sum / float(taps + 1);
        }

        void main()
        {
            vec3 c = blurred(fragTexCoord);
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float ws = 1.0 - smoothstep(0.0, 0.4, luma);
            float wh = smoothstep(0.5, 1.0, luma);
            float wm = max(0.0, 1.0 - ws - wh);
            vec4 tone = shadows * ws + midtones * wm + highlights * wh;
            c = c * tone.rgb + vec3(tone.w);
            c = gain * (c + lift * (vec3(1.0) - c));
            c = pow(max(c, vec3(0.0)), gammaExponent);
            if (vignetteIntensity > 0.0)
            {
                float r = length(fragTexCoord - vec2(0.5)) * 1.41421356;
                float start = 1.0 - vignetteIntensity;
                float edge = vignetteIntensity * smoothstep(start - vignetteSmoothness * 0.5, start + vignetteSmoothness * 0.5 + 0.001, r);
                c = mix(c, vignetteColor, edge);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelSize;
    private readonly int _blurRadius;
    private readonly int _vignetteIntensity;
    private readonly int _vignetteSmoothness;
    private readonly int _vignetteColor;
    private readonly int _lift;
    private readonly int _gammaExponent;
    private readonly int _gain;
    private readonly int _shadows;
    private readonly int _midtones;
    private readonly int _highlights;
    private RenderTexture2D _target;

    public PostProcessPipeline()
    {
        _shader = ShaderSource.Load(null, FragmentSource);
        _texelSize = Raylib.GetShaderLocation(_shader, "texelSize");
        _blurRadius = Raylib.GetShaderLocation(_shader, "blurRadius");
        _vignetteIntensity = Raylib.GetShaderLocation(_shader, "vignetteIntensity");
        _vignetteSmoothness = Raylib.GetShaderLocation(_shader, "vignetteSmoothness");
        _vignetteColor = Raylib.GetShaderLocation(_shader, "vignetteColor");
        _lift = Raylib.GetShaderLocation(_shader, "lift");
        _gammaExponent = Raylib.GetShaderLocation(_shader, "gammaExponent");
        _gain = Raylib.GetShaderLocation(_shader, "gain");
        _shadows = Raylib.GetShaderLocation(_shader, "shadows");
        _midtones = Raylib.GetShaderLocation(_shader, "midtones");
        _highlights = Raylib.GetShaderLocation(_shader, "highlights");
    }

    /// <summary>The picture size for a screen and a render scale (at least one pixel each way).</summary>
    public static (int Width, int Height) ScaledSize(int screenWidth, int screenHeight, float renderScale) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * renderScale)), Math.Max(1, (int)MathF.Round(screenHeight * renderScale)));

    /// <summary>The off-screen target of this size, reallocated when the size changes.</summary>
    public RenderTexture2D Target(int width, int height)
    {
        if (_target.Id != 0 && (_target.Texture.Width != width || _target.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        if (_target.Id == 0)
        {
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        return _target;
    }

    /// <summary>Draws the off-screen picture over the whole current target, through the effects unless they are neutral.</summary>
    public void Present(in PostProcessSettings settings, int screenWidth, int screenHeight)
    {
        var texture = _target.Texture;
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var destination = new Rectangle(0, 0, screenWidth, screenHeight);
        var effects = !settings.IsNeutral;
        if (effects)
        {
            SetUniforms(settings, texture);
            Raylib.BeginShaderMode(_shader);
        }
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, Color.White);
        if (effects) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }

    private void SetUniforms(in PostProcessSettings s, Texture2D texture)
    {
        Raylib.SetShaderValue(_shader, _texelSize, new Vector2(1f / texture.Width, 1f / texture.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _blurRadius, s.BlurRadius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _vignetteIntensity, s.VignetteIntensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _vignetteSmoothness, s.VignetteSmoothness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _vignetteColor, s.VignetteColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lift, s.Lift, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _gammaExponent, s.GammaExponent, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _gain, s.Gain, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _shadows, s.Shadows, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _midtones, s.Midtones, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _highlights, s.Highlights, ShaderUniformDataType.Vec4);
    }
}
