using System.Diagnostics;

namespace Velkor.TestClient;

/// <summary>
/// The work of each frame from the arena's load on (the frame itself, not the wait for the next
/// one), as wall time and as the main thread's processor time, reported once at the end of the
/// run with the processor time the whole run took.
/// </summary>
public sealed class FrameTimes
{
    private readonly List<double> _wall = [];
    private readonly List<double> _cpu = [];

    public void Add(TimeSpan wall, TimeSpan? cpu)
    {
        _wall.Add(wall.TotalMilliseconds);
        if (cpu is { } time) _cpu.Add(time.TotalMilliseconds);
    }

    public Milestone Report() => new(Milestone.FrameTimes)
    {
        Frames = _wall.Count,
        FrameMedianMs = Percentile(_wall, 0.5),
        FrameP99Ms = Percentile(_wall, 0.99),
        FrameCpuMedianMs = Percentile(_cpu, 0.5),
        FrameCpuP99Ms = Percentile(_cpu, 0.99),
        CpuSeconds = Math.Round(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, 2),
    };

    private static double? Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return null;
        var sorted = values.Order().ToList();
        return Math.Round(sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * fraction) - 1, 0, sorted.Count - 1)], 3);
    }
}
