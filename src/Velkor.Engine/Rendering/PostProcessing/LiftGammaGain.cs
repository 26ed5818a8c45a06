using System.Numerics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// Colour grading of dark tones (lift), mid tones (gamma) and bright tones (gain). Each value is
/// a colour in x, y, z and an overall offset in w; (1, 1, 1, 0) leaves the picture unchanged.
/// </summary>
public sealed class LiftGammaGain : PostProcessEffect
{
    public static readonly Vector4 Neutral = new(1, 1, 1, 0);

    public LiftGammaGain() => Parameters = [Lift, Gamma, Gain];

    public Vector4Parameter Lift { get; } = new(Neutral);

    public Vector4Parameter Gamma { get; } = new(Neutral);

    public Vector4Parameter Gain { get; } = new(Neutral);

    public override IReadOnlyList<EffectParameter> Parameters { get; }
}
