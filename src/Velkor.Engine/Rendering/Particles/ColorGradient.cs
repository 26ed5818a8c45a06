using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>A colour key at a time between 0 and 1.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colours blended linearly between keys; before the first and after the last key the end colours hold.</summary>
public sealed class ColorGradient
{
    private readonly GradientKey[] _keys;

    public ColorGradient(params GradientKey[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        foreach (var key in keys)
            if (!(key.Time >= 0 && key.Time <= 1)) throw new ArgumentOutOfRangeException(nameof(keys), key.Time, "gradient key times lie in 0..1");
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public static ColorGradient Constant(Color color) => new(new GradientKey(0, color));

    /// <summary>From one colour at the start to another at the end.</summary>
    public static ColorGradient Between(Color start, Color end) => new(new GradientKey(0, start), new GradientKey(1, end));

    public IReadOnlyList<GradientKey> Keys => _keys;

    public Color Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Color;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (time > _keys[i].Time) continue;
            var a = _keys[i - 1];
            var b = _keys[i];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / span);
        }
        return _keys[^1].Color;
    }
}
