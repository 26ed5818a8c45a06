using System.Diagnostics;

namespace Velkor.Engine.Time;

/// <summary>The wall clock, optionally running faster (a rate above 1 speeds up automated matches).</summary>
public sealed class WallClockTimeSource : ITimeSource
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public WallClockTimeSource(double rate = 1)
    {
        if (!(rate > 0) || double.IsInfinity(rate))
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "rate must be positive and finite");
        Rate = rate;
    }

    public double Rate { get; }

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds * Rate;
}
