/*
 * Builds and runs one full-picture shader pass for a fixed set of post-processing effects. The
 * constructor turns the feature flags into preprocessor defines, compiles the result and looks up
 * the uniform locations. Draw then uploads the settings of just those effects and draws the
 * picture as a textured quad. The same flags steer both steps, so a new effect needs its define in
 * Source, its block in the shader body and its upload in Draw.
 */
using System.Numerics;
using Raylib_cs;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// The pass that draws the off-screen picture through the depth-of-field blur, midtones, colour
/// gain and the vignette (GLSL 330). It is compiled once per set of effects, leaving out the code
/// of the others: software GL runs both sides of a branch, so a neutral effect behind an if would
/// still cost its arithmetic on every pixel.
/// </summary>
internal sealed class CompositeShader : IDisposable
{
    /// <summary>
    /// The effects run in a fixed order, each on the result of the one before: blur, tones, lift
    /// and gain, gamma, vignette. With no define set the body copies the picture's colour and
    /// writes alpha 1. It has no version line, because Source puts that in front.
    /// </summary>
    private const string FragmentBody =
        """
        in vec2 fragTexCoord;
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

        void main()
        {
        #ifdef BLUR
            // Four bilinear taps at the corners of a square half the radius out: at the usual radius
            // of 1.5 pixels they weigh a 3 x 3 neighbourhood like a tent. A stronger blur is drawn on
            // a smaller picture rather than with more taps, which software GL makes dear.
            vec2 o = 0.5 * blurRadius * texelSize;
            vec3 c = 0.25 * (texture(texture0, fragTexCoord + o).rgb + texture(texture0, fragTexCoord - o).rgb
                + texture(texture0, fragTexCoord + vec2(o.x, -o.y)).rgb + texture(texture0, fragTexCoord + vec2(-o.x, o.y)).rgb);
        #else
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #endif
        #ifdef TONES
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float ws = 1.0 - smoothstep(0.0, 0.4, luma);
            float wh = smoothstep(0.5, 1.0, luma);
            float wm = max(0.0, 1.0 - ws - wh);
            vec4 tone = shadows * ws + midtones * wm + highlights * wh;
            c = c * tone.rgb + vec3(tone.w);
        #endif
        #ifdef LIFT_GAIN
            c = gain * (c + lift * (vec3(1.0) - c));
        #endif
        #ifdef GAMMA
            c = pow(max(c, vec3(0.0)), gammaExponent);
        #endif
        #ifdef VIGNETTE
            float r = length(fragTexCoord - vec2(0.5)) * 1.41421356;
            float start = 1.0 - vignetteIntensity;
            float edge = vignetteIntensity * smoothstep(start - vignetteSmoothness * 0.5, start + vignetteSmoothness * 0.5 + 0.001, r);
            c = mix(c, vignetteColor, edge);
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly Shader _shader;
    /// <summary>
    /// Kept from construction, since Draw must upload uniforms for the same effects that were
    /// compiled in.
    /// </summary>
    private readonly PostProcessFeatures _features;
    /// <summary>
    /// Uniform locations are looked up once. Those of effects left out of the program come back as
    /// -1.
    /// </summary>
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

    public CompositeShader(PostProcessFeatures features)
    {
        _features = features;
        _shader = ShaderSource.Load(null, Source(features));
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

    /// <summary>
    /// Draws <paramref name="picture"/> (an off-screen target, stored bottom-up) over
    /// <paramref name="destination"/>, blurred by <paramref name="blurRadius"/> of its own pixels when the pass blurs.
    /// </summary>
    public void Draw(Texture2D picture, Rectangle destination, in PostProcessSettings s, float blurRadius)
    {
        // Without the blur flag the blurRadius argument has no effect.
        if (_features.HasFlag(PostProcessFeatures.Blur))
        {
            // One pixel in texture coordinates: an 800 x 450 picture gives 0.00125 across. A
            // radius of 1.5 then puts the taps 0.75 pixels from the centre on each axis.
            Raylib.SetShaderValue(_shader, _texelSize, new Vector2(1f / picture.Width, 1f / picture.Height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _blurRadius, blurRadius, ShaderUniformDataType.Float);
        }
        // Each of the three vectors multiplies colour by its xyz and adds its w. The shader
        // weights them by brightness: luma 0.2 takes half shadows and half midtones, 0.45 only
        // midtones, 0.75 half midtones and half highlights. Shadows fade out at 0.4, before
        // highlights start at 0.5, so the weights sum to 1.
        if (_features.HasFlag(PostProcessFeatures.Tones))
        {
            Raylib.SetShaderValue(_shader, _shadows, s.Shadows, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _midtones, s.Midtones, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _highlights, s.Highlights, ShaderUniformDataType.Vec4);
        }
        // Lift raises dark values most: before gain, black becomes lift itself while white stays
        // 1. Gain then scales the result.
        if (_features.HasFlag(PostProcessFeatures.LiftGain))
        {
            Raylib.SetShaderValue(_shader, _lift, s.Lift, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _gain, s.Gain, ShaderUniformDataType.Vec3);
        }
        // The shader clamps negative colour to 0 before this power, as GLSL leaves pow undefined
        // for a negative base.
        if (_features.HasFlag(PostProcessFeatures.Gamma))
            Raylib.SetShaderValue(_shader, _gammaExponent, s.GammaExponent, ShaderUniformDataType.Vec3);
        // Distance is scaled to be 0 at the centre and 1 in the corners. An intensity of 0.4
        // centres the fade at 0.6 and mixes in at most 40 percent of the vignette colour. The
        // extra 0.001 in the shader keeps the two smoothstep edges apart when smoothness is 0.
        if (_features.HasFlag(PostProcessFeatures.Vignette))
        {
            Raylib.SetShaderValue(_shader, _vignetteIntensity, s.VignetteIntensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _vignetteSmoothness, s.VignetteSmoothness, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _vignetteColor, s.VignetteColor, ShaderUniformDataType.Vec3);
        }
        // Drawing is batched, so the quad must be issued between Begin and End; EndShaderMode
        // flushes it with this program.
        Raylib.BeginShaderMode(_shader);
        // The negative source height flips the bottom-up picture upright.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), destination, Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Needs the OpenGL context, so it must run before the window closes.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_shader);

    /// <summary>
    /// Blur with Vignette, for example, yields the version line, the BLUR and VIGNETTE defines,
    /// then the body.
    /// </summary>
    private static string Source(PostProcessFeatures features)
    {
        // GLSL requires the version directive ahead of everything but comments and blank space, so
        // the defines follow it.
        var defines = new System.Text.StringBuilder("#version 330\n");
        if (features.HasFlag(PostProcessFeatures.Blur)) defines.Append("#define BLUR\n");
        if (features.HasFlag(PostProcessFeatures.Tones)) defines.Append("#define TONES\n");
        if (features.HasFlag(PostProcessFeatures.LiftGain)) defines.Append("#define LIFT_GAIN\n");
        if (features.HasFlag(PostProcessFeatures.Gamma)) defines.Append("#define GAMMA\n");
        if (features.HasFlag(PostProcessFeatures.Vignette)) defines.Append("#define VIGNETTE\n");
        return defines.Append(FragmentBody).ToString();
    }
}
