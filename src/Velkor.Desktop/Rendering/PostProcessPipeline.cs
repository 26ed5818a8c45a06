using System.Numerics;
using Raylib_cs;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// The off-screen picture the screen cameras draw into when the render scale is not 1 or
/// effects are on, and the passes that put it on the screen. Without blur, one full-screen pass
/// runs only the effects that change the picture (midtones, colour gain, the vignette). A
/// blurred picture is drawn small; one pass over it blurs it and applies the other effects, and
/// the result is enlarged onto the screen.
/// </summary>
/// <remarks>
/// Grading the small picture before enlarging it rather than after differs only where the
/// grading is not linear (midtones, gamma), and there only across the blurred picture's soft
/// gradients; in exchange the full-screen work is a plain copy.
/// </remarks>
public sealed class PostProcessPipeline : IDisposable
{
    /// <summary>The smallest and largest fraction of the render scale a blurred picture is drawn at.</summary>
    public const float MinBlurredPictureScale = 1f / 16;
    public const float MaxBlurredPictureScale = 0.5f;

    /// <summary>The blur radius, in pixels of the small picture, that its taps cover and that hides its pixel grid once enlarged.</summary>
    public const float BlurRadiusInSmallPicture = 1.5f;

    private readonly Dictionary<PostProcessFeatures, CompositeShader> _composites = [];
    private readonly OffscreenTarget _picture = new();
    private readonly OffscreenTarget _processed = new();

    /// <summary>The picture size for a screen and a render scale (at least one pixel each way).</summary>
    public static (int Width, int Height) ScaledSize(int screenWidth, int screenHeight, float renderScale) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * renderScale)), Math.Max(1, (int)MathF.Round(screenHeight * renderScale)));

    /// <summary>
    /// How much smaller a picture blurred by <paramref name="blurRadius"/> pixels is drawn: so much
    /// that the blur spans <see cref="BlurRadiusInSmallPicture"/> of its pixels, which hides the
    /// detail the shrinking loses, and at least to half size, so the scene and the blur run on a
    /// quarter of the pixels or fewer.
    /// </summary>
    public static float BlurredPictureScale(float blurRadius) =>
        Math.Clamp(BlurRadiusInSmallPicture / Math.Max(blurRadius, float.Epsilon), MinBlurredPictureScale, MaxBlurredPictureScale);

    /// <summary>The picture's render scale for these effects: smaller when the picture is blurred.</summary>
    public static float PictureScale(in PostProcessSettings settings, float renderScale) =>
        settings.Features.HasFlag(PostProcessFeatures.Blur) ? renderScale * BlurredPictureScale(settings.BlurRadius) : renderScale;

    /// <summary>The off-screen picture of this size, to draw the screen cameras into.</summary>
    public RenderTexture2D Target(int width, int height) => _picture.Get(width, height);

    /// <summary>
    /// Draws the off-screen picture over the whole current target, through the effects that are
    /// not neutral; the blur radius of <paramref name="settings"/> is in pixels at the render scale.
    /// </summary>
    public void Present(in PostProcessSettings settings, int screenWidth, int screenHeight)
    {
        // Every pass covers its whole target with opaque pixels, so blending would only read back
        // what is overwritten: a cost on every pixel in software GL.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawPasses(settings, screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawPasses(in PostProcessSettings settings, int screenWidth, int screenHeight)
    {
        var features = settings.Features;
        var picture = _picture.Current.Texture;
        var screen = new Rectangle(0, 0, screenWidth, screenHeight);
        if (features == PostProcessFeatures.None)
        {
            Copy(picture, screen);
        }
        else if (!features.HasFlag(PostProcessFeatures.Blur))
        {
            Composite(features).Draw(picture, screen, settings, blurRadius: 0);
        }
        else
        {
            var processed = _processed.Get(picture.Width, picture.Height);
            Raylib.BeginTextureMode(processed);
            Composite(features).Draw(picture, new Rectangle(0, 0, picture.Width, picture.Height), settings,
                settings.BlurRadius * BlurredPictureScale(settings.BlurRadius));
            Raylib.EndTextureMode();
            Copy(processed.Texture, screen);
        }
    }

    public void Dispose()
    {
        _picture.Dispose();
        _processed.Dispose();
        foreach (var composite in _composites.Values) composite.Dispose();
    }

    /// <summary>Off-screen targets are stored bottom-up, hence the flipped source.</summary>
    private static void Copy(Texture2D picture, Rectangle destination) =>
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), destination, Vector2.Zero, 0, Color.White);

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
