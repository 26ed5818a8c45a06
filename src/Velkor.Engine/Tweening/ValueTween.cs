namespace Velkor.Engine.Tweening;

/// <summary>
/// Tweens one value from wherever it is when the tween starts to an end value, through a getter,
/// a setter and an interpolation function. Every tween target (transforms, UI values, custom
/// properties) is one of these with the right getter and setter.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _end;
    private readonly Interpolator<T> _interpolate;
    private readonly float _duration;
    private T _start = default!;

    internal ValueTween(TweenSystem system, Func<T> getter, Action<T> setter, T end, float duration, Interpolator<T> interpolate)
        : base(system)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(interpolate);
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a duration must be finite and not negative");
        _getter = getter;
        _setter = setter;
        _end = end;
        _interpolate = interpolate;
        _duration = duration;
    }

    private protected override double LoopLength => _duration;

    public Easing Easing { get; private set; } = Easing.OutQuad;

    public ValueTween<T> SetEasing(Easing easing)
    {
        Easing = easing;
        return this;
    }

    private protected override void CaptureStart() => _start = _getter();

    private protected override void Traverse(double from, double to, bool includeFrom, bool fireCallbacks)
    {
        var progress = _duration <= 0 ? 1f : (float)(to / _duration);
        _setter(_interpolate(_start, _end, Easing.Evaluate(progress)));
    }
}
