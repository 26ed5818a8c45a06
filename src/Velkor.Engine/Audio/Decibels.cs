namespace Velkor.Engine.Audio;

/// <summary>Conversions between decibels and linear gain (amplitude).</summary>
public static class Decibels
{
    /// <summary>The quietest level a mixer group goes to.</summary>
    public const float Min = -80f;

    /// <summary>The loudest boost a mixer group allows.</summary>
    public const float Max = 20f;

    public static float ToLinear(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Silence maps to <see cref="Min"/>.</summary>
    public static float FromLinear(float gain) => gain <= 0 ? Min : Math.Max(Min, 20f * MathF.Log10(gain));
}
