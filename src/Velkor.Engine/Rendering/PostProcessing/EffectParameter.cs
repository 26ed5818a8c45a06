using System.Numerics;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// One setting of a post-processing effect. Only a setting whose <see cref="Override"/> is on
/// takes part in blending; the others leave whatever lower-priority volumes decided.
/// </summary>
public abstract class EffectParameter
{
    public bool Override { get; set; }

    /// <summary>Moves this (the blend so far) towards <paramref name="other"/>'s value by <paramref name="weight"/>.</summary>
    internal abstract void BlendTowards(EffectParameter other, float weight);

    /// <summary>Back to the value it was made with, not overridden.</summary>
    internal abstract void Reset();
}

public abstract class EffectParameter<T>(T value) : EffectParameter
{
    private readonly T _default = value;
    private T _value = value;

    public T Value
    {
        get => _value;
        set => _value = Constrain(value);
    }

    /// <summary>Sets the value and switches the override on.</summary>
    public void Set(T value)
    {
        Value = value;
        Override = true;
    }

    protected virtual T Constrain(T value) => value;

    protected abstract T Interpolate(T from, T to, float weight);

    internal override void BlendTowards(EffectParameter other, float weight)
    {
        var source = (EffectParameter<T>)other;
        Value = Interpolate(_value, source._value, weight);
        Override = true;
    }

    internal override void Reset()
    {
        _value = _default;
        Override = false;
    }

    public override string ToString() => $"{_value}{(Override ? "" : " (not overridden)")}";
}

/// <summary>A number kept within bounds.</summary>
public sealed class FloatParameter(float value, float min = float.MinValue, float max = float.MaxValue) : EffectParameter<float>(Math.Clamp(value, min, max))
{
    public float Min { get; } = min;

    public float Max { get; } = max;

    protected override float Constrain(float value) => float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Value;

    protected override float Interpolate(float from, float to, float weight) => from + (to - from) * weight;
}

public sealed class Vector4Parameter(Vector4 value) : EffectParameter<Vector4>(value)
{
    protected override Vector4 Interpolate(Vector4 from, Vector4 to, float weight) => Vector4.Lerp(from, to, weight);
}

public sealed class ColorParameter(Color value) : EffectParameter<Color>(value)
{
    protected override Color Interpolate(Color from, Color to, float weight) => Color.LerpUnclamped(from, to, weight);
}

/// <summary>A choice; it cannot blend, so any volume with weight takes it over.</summary>
public sealed class EnumParameter<T>(T value) : EffectParameter<T>(value) where T : struct, Enum
{
    protected override T Interpolate(T from, T to, float weight) => weight > 0 ? to : from;
}
