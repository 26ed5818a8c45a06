using System.Diagnostics;

namespace Velkor.Physics.Bench;

/// <summary>
/// One side's measured runs: each builds a fresh arena (not timed), then times its first
/// <see cref="ArenaLayout.EarlySteps"/> steps, while the tiles still move, and all
/// <see cref="ArenaLayout.MeasuredSteps"/>, by which time they sleep.
/// </summary>
internal sealed class SideTimes(string name, Func<IArena> build)
{
    private readonly List<double> _early = [];
    private readonly List<double> _all = [];
    private readonly List<long> _allocated = [];

    public string Name { get; } = name;

    public IReadOnlyList<double> EarlyMs => _early;

    public IReadOnlyList<double> AllMs => _all;

    public double MedianEarlyMs => Median(_early);

    public double MedianAllMs => Median(_all);

    public double MedianAllocatedKb => Median(_allocated.Select(b => b / 1024.0).ToList());

    /// <summary>Runs once; keeps the figures unless it is a warm-up run.</summary>
    public void Run(bool keep)
    {
        using var arena = build();
        // Garbage of the other side's run is collected here, not during this one.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        arena.Steps(ArenaLayout.EarlySteps);
        var early = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        arena.Steps(ArenaLayout.MeasuredSteps - ArenaLayout.EarlySteps);
        var all = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (!keep) return;
        _early.Add(early);
        _all.Add(all);
        _allocated.Add(allocated);
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToList();
        var middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
