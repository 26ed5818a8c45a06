using Velkor.Engine.Randomness;

namespace Velkor.Engine.Rendering;

/// <summary>A value drawn uniformly between two bounds (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public static implicit operator FloatRange(float value) => Constant(value);

    internal float Sample(SeededGenerator random) => Min == Max ? Min : random.Range(Min, Max);
}
