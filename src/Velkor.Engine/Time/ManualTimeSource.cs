namespace Velkor.Engine.Time;

/// <summary>Time that moves only when told to: tests step it by hand.</summary>
public sealed class ManualTimeSource(double start = 0) : ITimeSource
{
    public double Seconds { get; private set; } = start;

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        Seconds += seconds;
    }
}
