/*
 * Blurs a picture by drawing it through a disc-sampling shader into a render target that this
 * class owns. Apply gets a target of the picture's size from Target, uploads the radius and texel
 * size, and returns the target's texture. That texture is reused, so the next Apply overwrites it,
 * and a size change or Dispose unloads it.
 */
using System.Numerics;
using Raylib_cs;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// The depth-of-field blur: one pass samples a disc of the picture into a second target of its
/// size. The picture is drawn at reduced size when blurred, so this runs on few pixels.
/// </summary>
internal sealed class DepthOfFieldBlur : IDisposable
{
    /// <summary>
    /// The square root spaces the taps evenly by area: with 8 taps, tap 2 lies at half the radius
    /// and tap 8 at the full radius. The sum is divided by 9 because the centre sample counts too.
    /// </summary>
    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform float blurRadius;
        out vec4 finalColor;

        void main()
        {
            // A golden-angle spiral fills the disc evenly with few taps; each bilinear tap averages four texels.
            vec3 sum = texture(texture0, fragTexCoord).rgb;
            const int taps = 8;
            for (int i = 1; i <= taps; i++)
            {
                float r = sqrt(float(i) / float(taps)) * blurRadius;
                float a = float(i) * 2.39996323;
                sum += texture(texture0, fragTexCoord + vec2(cos(a), sin(a)) * r * texelSize).rgb;
            }
            finalColor = vec4(sum / float(taps + 1), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelSize;
    private readonly int _blurRadius;
    /// <summary>
    /// Created on first use; an Id of 0 means there is none.
    /// </summary>
    private RenderTexture2D _target;

    public DepthOfFieldBlur()
    {
        _shader = ShaderSource.Load(null, FragmentSource);
        _texelSize = Raylib.GetShaderLocation(_shader, "texelSize");
        _blurRadius = Raylib.GetShaderLocation(_shader, "blurRadius");
    }

    /// <summary>Blurs <paramref name="picture"/> by <paramref name="radius"/> of its pixels; the result is stored bottom-up, like any target.</summary>
    public Texture2D Apply(Texture2D picture, float radius)
    {
        var target = Target(picture.Width, picture.Height);
        Raylib.SetShaderValue(_shader, _texelSize, new Vector2(1f / picture.Width, 1f / picture.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _blurRadius, radius, ShaderUniformDataType.Float);
        // EndTextureMode goes back to the window's framebuffer, so a caller drawing into another
        // target must bind it again afterwards.
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_shader);
        // Flipping the source keeps the result in the same bottom-up layout as the input.
        var source = new Rectangle(0, 0, picture.Width, -picture.Height);
        Raylib.DrawTexturePro(picture, source, new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return target.Texture;
    }

    public void Dispose()
    {
        // Apply may never have run, in which case there is no target to unload.
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }

    private RenderTexture2D Target(int width, int height)
    {
        // A target of another size is dropped and reset to Id 0, which makes the next block
        // allocate a new one.
        if (_target.Id != 0 && (_target.Texture.Width != width || _target.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        if (_target.Id == 0)
        {
            _target = Raylib.LoadRenderTexture(width, height);
            // Lets later passes that sample between pixels get blended values.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        return _target;
    }
}
