namespace Velkor.Net;

/// <summary>A clock that only moves when told to; thread-safe so a server loop and a test can share it.</summary>
public sealed class ManualClock : INetClock
{
    private long _ticks;

    public ManualClock(double startSeconds = 0) => _ticks = ToTicks(startSeconds);

    public double Seconds => Interlocked.Read(ref _ticks) / (double)TimeSpan.TicksPerSecond;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "Time only moves forward.");
        Interlocked.Add(ref _ticks, ToTicks(seconds));
    }

    private static long ToTicks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
}
