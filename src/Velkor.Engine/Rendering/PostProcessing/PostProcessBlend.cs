namespace Velkor.Engine.Rendering;

/// <summary>
/// The effect settings a camera shows. Every known effect kind starts at its defaults and
/// inactive; enabled volumes covering the camera then apply in ascending priority (scene order
/// among equals): each active effect becomes active and each overridden setting moves towards
/// the volume's value by the volume's weight (choices switch when the weight is above zero).
/// </summary>
public static class PostProcessBlend
{
    private static readonly Func<PostProcessEffect>[] Kinds =
    [
        () => new DepthOfField(),
        () => new Vignette(),
        () => new LiftGammaGain(),
        () => new ShadowsMidtonesHighlights(),
    ];

    /// <summary>The blended settings for <paramref name="camera"/>: a fresh profile holding one effect of each kind.</summary>
    public static PostProcessProfile Evaluate(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var result = new PostProcessProfile("Blended");
        foreach (var make in Kinds)
        {
            var blank = make();
            blank.Active = false;
            result.AddBlank(blank);
        }
        if (!camera.PostProcessing) return result;
        var position = camera.Transform.Position;
        var volumes = camera.World.FindAll<PostProcessVolume>()
            .Where(v => v.Enabled && v.Weight > 0 && v.Covers(position))
            .Select((v, i) => (v, i))
            .OrderBy(p => p.v.Priority)
            .ThenBy(p => p.i);
        foreach (var (volume, _) in volumes)
        foreach (var effect in volume.Profile.Effects)
        {
            if (!effect.Active) continue;
            result.Find(effect.GetType())?.BlendTowards(effect, volume.Weight);
        }
        return result;
    }
}
