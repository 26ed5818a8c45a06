namespace Velkor.Engine.Time;

/// <summary>
/// The clocks of one world, all fed from one <see cref="ITimeSource"/>: scaled frame time (delta
/// clamped to <see cref="MaxFrameDelta"/> before scaling), unscaled time, real time since
/// start-up, the frame count and the fixed step.
/// </summary>
public sealed class Clock
{
    public const float MaxFrameDelta = 1f / 3f;
    public const float DefaultFixedDelta = 0.02f;

    private readonly double _startSeconds;
    private double _lastSeconds;
    private float _timeScale = 1f;
    private float _frameDelta;
    private float _fixedDelta = DefaultFixedDelta;

    public Clock(ITimeSource source)
    {
        Source = source;
        _startSeconds = _lastSeconds = source.Seconds;
    }

    public ITimeSource Source { get; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the last frame; the fixed step while inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up; the fixed-step time while inside a fixed step.</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;

    public double FrameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public double RealTimeSinceStartup => Source.Seconds - _startSeconds;

    public int FrameCount { get; private set; }

    /// <summary>Seconds of scaled frame time per fixed step; positive, or frames would never catch up.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDelta;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be positive and finite");
            _fixedDelta = value;
        }
    }

    public double FixedTime { get; private set; }

    public bool InFixedStep { get; private set; }

    internal void BeginFrame()
    {
        var now = Source.Seconds;
        var raw = Math.Max(0, now - _lastSeconds);
        _lastSeconds = now;
        UnscaledDeltaTime = (float)raw;
        UnscaledTime += raw;
        _frameDelta = (float)Math.Min(raw, MaxFrameDelta) * _timeScale;
        FrameTime += _frameDelta;
        FrameCount++;
    }

    /// <summary>Enters the next fixed step if one is due; returns false when fixed time has caught up.</summary>
    internal bool TryEnterFixedStep()
    {
        if (FixedTime + FixedDeltaTime > FrameTime + 1e-9) return false;
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void ExitFixedStep() => InFixedStep = false;
}
