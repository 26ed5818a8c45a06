namespace Velkor.Engine.Time;

/// <summary>The wall clock, optionally running faster (a rate above 1 speeds up automated matches).</summary>
public sealed class WallClockTimeSource : ITimeSource
{
    private readonly TimeProvider _time;
    private readonly long _start;

    /// <param name="time">Where wall time comes from: the system's unless a test gives its own.</param>
    public WallClockTimeSource(double rate = 1, TimeProvider? time = null)
    {
        if (!(rate > 0) || double.IsInfinity(rate))
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "rate must be positive and finite");
        Rate = rate;
        _time = time ?? TimeProvider.System;
        _start = _time.GetTimestamp();
    }

    public double Rate { get; }

    public double Seconds => _time.GetElapsedTime(_start).TotalSeconds * Rate;
}
