using System.Numerics;
using Raylib_cs;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// The off-screen picture the screen cameras draw into when the render scale is not 1 or
/// effects are on, and the passes that put it on the screen: the depth-of-field blur (on a
/// half-size picture) when it shows, then one full-screen composite running only the effects
/// that change the picture (midtones, colour gain, the vignette).
/// </summary>
public sealed class PostProcessPipeline : IDisposable
{
    /// <summary>
    /// A blurred picture is drawn at this fraction of the render scale: the blur hides the lost
    /// detail, the scene and the blur run on a quarter of the pixels, and the bilinear
    /// enlargement in the composite softens what the blur's few taps leave.
    /// </summary>
    public const float BlurredPictureScale = 0.5f;

    private readonly Dictionary<PostProcessFeatures, CompositeShader> _composites = [];
    private readonly DepthOfFieldBlur _blur = new();
    private RenderTexture2D _target;

    /// <summary>The picture size for a screen and a render scale (at least one pixel each way).</summary>
    public static (int Width, int Height) ScaledSize(int screenWidth, int screenHeight, float renderScale) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * renderScale)), Math.Max(1, (int)MathF.Round(screenHeight * renderScale)));

    /// <summary>The picture's render scale for these effects: smaller when the picture is blurred.</summary>
    public static float PictureScale(in PostProcessSettings settings, float renderScale) =>
        settings.Features.HasFlag(PostProcessFeatures.Blur) ? renderScale * BlurredPictureScale : renderScale;

    /// <summary>The off-screen target of this size, kept from frame to frame and reallocated only when the size changes.</summary>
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

    /// <summary>
    /// Draws the off-screen picture over the whole current target, through the effects that are
    /// not neutral; the blur radius of <paramref name="settings"/> is in pixels at the render scale.
    /// </summary>
    public void Present(in PostProcessSettings settings, int screenWidth, int screenHeight)
    {
        var features = settings.Features;
        var picture = _target.Texture;
        if (features.HasFlag(PostProcessFeatures.Blur)) picture = _blur.Apply(picture, settings.BlurRadius * BlurredPictureScale);
        features &= ~PostProcessFeatures.Blur;
        var destination = new Rectangle(0, 0, screenWidth, screenHeight);
        if (features == PostProcessFeatures.None)
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), destination, Vector2.Zero, 0, Color.White);
        else
            Composite(features).Draw(picture, destination, settings);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _blur.Dispose();
        foreach (var composite in _composites.Values) composite.Dispose();
    }

    private CompositeShader Composite(PostProcessFeatures features)
    {
        if (!_composites.TryGetValue(features, out var composite))
        {
            composite = new CompositeShader(features);
            _composites.Add(features, composite);
        }
        return composite;
    }
}
