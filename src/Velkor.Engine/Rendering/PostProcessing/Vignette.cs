using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>Darkens (or tints) the picture towards its edges.</summary>
public sealed class Vignette : PostProcessEffect
{
    public Vignette() => Parameters = [Intensity, Smoothness, Color];

    /// <summary>0 (none) to 1.</summary>
    public FloatParameter Intensity { get; } = new(0f, 0f, 1f);

    /// <summary>How soft the edge of the darkened border is, 0..1.</summary>
    public FloatParameter Smoothness { get; } = new(0.2f, 0f, 1f);

    public ColorParameter Color { get; } = new(Mathematics.Color.Black);

    public override IReadOnlyList<EffectParameter> Parameters { get; }
}
