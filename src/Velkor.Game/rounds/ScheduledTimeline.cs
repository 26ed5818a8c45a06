namespace Velkor;

/// <summary>
/// A queue of phase changes stamped in shared time. Each frame the phases that are due are
/// entered in order, each with its own scheduled time, so the schedule does not drift with
/// frame times and a client that runs behind catches up; a client far behind enters at most
/// <see cref="MaxPhasesPerFrame"/> per frame and the rest on the frames after.
/// </summary>
public sealed class ScheduledTimeline<TPhase> where TPhase : struct, Enum
{
    public const int MaxPhasesPerFrame = 4;

    /// <summary>One phase change: the phase, and the shared time it is due.</summary>
    public readonly record struct ScheduledEvent(TPhase State, double Time);

    private readonly Queue<ScheduledEvent> _queue = new();

    public int Count => _queue.Count;

    public void Clear() => _queue.Clear();

    public void Enqueue(TPhase state, double time) => _queue.Enqueue(new ScheduledEvent(state, time));

    /// <summary>Enters the due phases, in order, through <paramref name="enter"/> (phase, scheduled time).</summary>
    public void Run(double now, Action<TPhase, double> enter)
    {
        for (var entered = 0; entered < MaxPhasesPerFrame && _queue.TryPeek(out var head) && now >= head.Time; entered++)
        {
            _queue.Dequeue();
            enter(head.State, head.Time);
        }
    }
}
