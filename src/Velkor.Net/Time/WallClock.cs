using System.Diagnostics;

namespace Velkor.Net;

/// <summary>Monotonic wall-clock seconds since this clock was created.</summary>
public sealed class WallClock : INetClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
