namespace Velkor.Net;

/// <summary>
/// Counts the stream messages a worker shed and says so in the log at most once every
/// <see cref="IntervalSeconds"/>: a worker that falls behind sheds thousands a second, and a
/// line for each would bury the log and slow the worker further.
/// </summary>
internal sealed class ShedReport(int worker, INetClock clock, INetLog log)
{
    public const double IntervalSeconds = 5;

    private readonly Lock _gate = new();
    private long _unreported;
    private double _nextReport = double.NegativeInfinity;

    /// <summary>One more message shed, with <paramref name="backlog"/> items still waiting; any thread.</summary>
    public void Add(int backlog)
    {
        Interlocked.Increment(ref _unreported);
        var now = clock.Seconds;
        if (now < Volatile.Read(ref _nextReport)) return;
        lock (_gate)
        {
            if (now < _nextReport) return;
            _nextReport = now + IntervalSeconds;
            log.Warning($"Room worker {worker} is {backlog} messages behind: shed {Interlocked.Exchange(ref _unreported, 0)} stream messages since the last report.");
        }
    }
}
