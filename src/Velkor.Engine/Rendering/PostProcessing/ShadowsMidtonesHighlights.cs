using System.Numerics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// Colour grading by tonal range: shadows, midtones and highlights, each a colour in x, y, z and
/// an overall offset in w; (1, 1, 1, 0) leaves the picture unchanged.
/// </summary>
public sealed class ShadowsMidtonesHighlights : PostProcessEffect
{
    public static readonly Vector4 Neutral = new(1, 1, 1, 0);

    public ShadowsMidtonesHighlights() => Parameters = [Shadows, Midtones, Highlights];

    public Vector4Parameter Shadows { get; } = new(Neutral);

    public Vector4Parameter Midtones { get; } = new(Neutral);

    public Vector4Parameter Highlights { get; } = new(Neutral);

    public override IReadOnlyList<EffectParameter> Parameters { get; }
}
