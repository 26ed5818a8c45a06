using System.Numerics;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Rendering;

/// <summary>
/// The numbers the post-processing shader runs with, taken from a camera's blended profile.
/// Neutral settings (<see cref="IsNeutral"/>) mean the pass can be skipped.
/// <para>
/// Colour gain: lift adds (rgb - 1 + w) to the dark end, gain multiplies by rgb × (1 + w), gamma
/// raises to 1 / (rgb × (1 + w)). Midtones: shadows, midtones and highlights each multiply their
/// tonal range by rgb and add w. (1, 1, 1, 0) is neutral everywhere.
/// </para>
/// </summary>
public readonly record struct PostProcessSettings(
    float BlurRadius,
    float VignetteIntensity,
    float VignetteSmoothness,
    Vector3 VignetteColor,
    Vector3 Lift,
    Vector3 GammaExponent,
    Vector3 Gain,
    Vector4 Shadows,
    Vector4 Midtones,
    Vector4 Highlights)
{
    /// <summary>Blur radius in pixels of a 720-line picture per (focal length / f-number).</summary>
    public const float BlurPerFocalRatio = 0.35f;

    public const float MaxBlurRadius = 24f;

    /// <summary>A blur radius below half a pixel does not show, so it gets no pass.</summary>
    public const float MinBlurRadius = 0.5f;

    public static readonly PostProcessSettings Neutral = new(
        0, 0, 0.2f, Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.One,
        ShadowsMidtonesHighlights.Neutral, ShadowsMidtonesHighlights.Neutral, ShadowsMidtonesHighlights.Neutral);

    public bool IsNeutral => Features == PostProcessFeatures.None;

    /// <summary>The effects that change the picture; those at their neutral values are left out.</summary>
    public PostProcessFeatures Features
    {
        get
        {
            var features = PostProcessFeatures.None;
            if (BlurRadius >= MinBlurRadius) features |= PostProcessFeatures.Blur;
            if (Shadows != ShadowsMidtonesHighlights.Neutral || Midtones != ShadowsMidtonesHighlights.Neutral || Highlights != ShadowsMidtonesHighlights.Neutral)
                features |= PostProcessFeatures.Tones;
            if (Lift != Vector3.Zero || Gain != Vector3.One) features |= PostProcessFeatures.LiftGain;
            if (GammaExponent != Vector3.One) features |= PostProcessFeatures.Gamma;
            if (VignetteIntensity > 0) features |= PostProcessFeatures.Vignette;
            return features;
        }
    }

    /// <summary>Reads the active effects of <paramref name="profile"/>; <paramref name="pictureHeight"/> scales the blur to the target.</summary>
    public static PostProcessSettings From(PostProcessProfile profile, int pictureHeight)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var settings = Neutral;
        if (profile.TryGet<DepthOfField>(out var dof) && dof.Active && dof.Mode.Value != DepthOfFieldMode.Off)
        {
            var radius = dof.FocalLength.Value / dof.Aperture.Value * BlurPerFocalRatio * pictureHeight / 720f;
            settings = settings with { BlurRadius = Math.Clamp(radius, 0, MaxBlurRadius) };
        }
        if (profile.TryGet<Vignette>(out var vignette) && vignette.Active)
        {
            settings = settings with
            {
                VignetteIntensity = vignette.Intensity.Value,
                VignetteSmoothness = vignette.Smoothness.Value,
                VignetteColor = ColorConversion.ToVector3(vignette.Color.Value),
            };
        }
        if (profile.TryGet<LiftGammaGain>(out var grading) && grading.Active)
        {
            var lift = grading.Lift.Value;
            var gamma = grading.Gamma.Value;
            var gain = grading.Gain.Value;
            settings = settings with
            {
                Lift = new Vector3(lift.X, lift.Y, lift.Z) - Vector3.One + new Vector3(lift.W),
                GammaExponent = Vector3.One / Vector3.Max(new Vector3(gamma.X, gamma.Y, gamma.Z) * (1 + gamma.W), new Vector3(0.01f)),
                Gain = Vector3.Max(new Vector3(gain.X, gain.Y, gain.Z) * (1 + gain.W), Vector3.Zero),
            };
        }
        if (profile.TryGet<ShadowsMidtonesHighlights>(out var tones) && tones.Active)
            settings = settings with { Shadows = tones.Shadows.Value, Midtones = tones.Midtones.Value, Highlights = tones.Highlights.Value };
        return settings;
    }
}
