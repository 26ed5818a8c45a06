using System.Diagnostics;

namespace Velkor.TestClient;

/// <summary>
/// The work of each frame from the arena's load on (the frame itself, not the wait for the next
/// one), reported once at the end of the run with the processor time the run took.
/// </summary>
public sealed class FrameTimes
{
    private readonly List<double> _milliseconds = [];

    public void Add(TimeSpan work) => _milliseconds.Add(work.TotalMilliseconds);

    public Milestone Report()
    {
        var sorted = _milliseconds.Order().ToList();
        return new Milestone(Milestone.FrameTimes)
        {
            Frames = sorted.Count,
            FrameMedianMs = sorted.Count == 0 ? null : Math.Round(sorted[sorted.Count / 2], 3),
            FrameP99Ms = sorted.Count == 0 ? null : Math.Round(sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)], 3),
            CpuSeconds = Math.Round(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, 2),
        };
    }
}
