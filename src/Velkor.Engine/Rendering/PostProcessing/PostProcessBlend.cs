namespace Velkor.Engine.Rendering;

/// <summary>
/// The effect settings a camera shows. Every known effect kind starts at its defaults and
/// inactive; enabled volumes covering the camera then apply in ascending priority (scene order
/// among equals): each active effect becomes active and each overridden setting moves towards
/// the volume's value by the volume's weight (choices switch when the weight is above zero).
/// <para>
/// An instance keeps one result and refills it on every <see cref="Blend"/>, so a renderer that
/// blends each frame allocates no profile; <see cref="Evaluate"/> gives a fresh result instead.
/// </para>
/// </summary>
public sealed class PostProcessBlend
{
    private readonly PostProcessProfile _result = new("Blended");
    private readonly List<PostProcessVolume> _volumes = [];

    public PostProcessBlend()
    {
        // One effect of every known kind; each blend resets them first.
        _result.AddBlank(new DepthOfField());
        _result.AddBlank(new Vignette());
        _result.AddBlank(new LiftGammaGain());
        _result.AddBlank(new ShadowsMidtonesHighlights());
    }

    /// <summary>The blended settings for <paramref name="camera"/>: a fresh profile holding one effect of each kind.</summary>
    public static PostProcessProfile Evaluate(Camera camera) => new PostProcessBlend().Blend(camera);

    /// <summary>The blended settings for <paramref name="camera"/> in this instance's profile, which the next call overwrites.</summary>
    public PostProcessProfile Blend(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var blended = _result.Effects;
        for (var i = 0; i < blended.Count; i++) blended[i].Reset();
        if (!camera.PostProcessing) return _result;
        CollectVolumes(camera);
        foreach (var volume in _volumes)
        {
            var effects = volume.Profile.Effects;
            for (var i = 0; i < effects.Count; i++)
            {
                var effect = effects[i];
                if (effect.Active) _result.Find(effect.GetType())?.BlendTowards(effect, volume.Weight);
            }
        }
        return _result;
    }

    /// <summary>The volumes covering the camera, in the order they apply.</summary>
    private void CollectVolumes(Camera camera)
    {
        _volumes.Clear();
        var position = camera.Transform.Position;
        foreach (var volume in camera.World.FindAll<PostProcessVolume>())
        {
            if (!volume.Enabled || !(volume.Weight > 0) || !volume.Covers(position)) continue;
            // After every volume of lower or equal priority, so scene order holds among equals.
            var index = _volumes.Count;
            while (index > 0 && _volumes[index - 1].Priority.CompareTo(volume.Priority) > 0) index--;
            _volumes.Insert(index, volume);
        }
    }
}
