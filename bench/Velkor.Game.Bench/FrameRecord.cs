using System.Diagnostics;

namespace Velkor.Game.Bench;

/// <summary>
/// The measured frames of one run: each frame's time and the bytes it allocated on the frame's
/// thread, in arrays sized up front so that recording allocates nothing itself.
/// </summary>
internal sealed class FrameRecord(int capacity)
{
    private readonly double[] _milliseconds = new double[capacity];
    private readonly long[] _allocated = new long[capacity];

    public int Count { get; private set; }

    public bool IsFull => Count == _milliseconds.Length;

    public void Add(long startTimestamp, long endTimestamp, long allocatedBytes)
    {
        _milliseconds[Count] = Stopwatch.GetElapsedTime(startTimestamp, endTimestamp).TotalMilliseconds;
        _allocated[Count] = allocatedBytes;
        Count++;
    }

    public double MedianMs => Percentile(0.5);

    public double P99Ms => Percentile(0.99);

    public double MaxMs => Times.Max();

    public double MeanMs => Times.Average();

    public long TotalAllocated => Allocations.Sum();

    public double MeanAllocated => Allocations.Average();

    public int FramesThatAllocated => Allocations.Count(b => b > 0);

    public long MaxAllocated => Allocations.Max();

    private IEnumerable<double> Times => _milliseconds.Take(Count);

    private IEnumerable<long> Allocations => _allocated.Take(Count);

    /// <summary>Nearest rank: the smallest time that at least <paramref name="fraction"/> of the frames do not exceed.</summary>
    public double Percentile(double fraction)
    {
        var sorted = Times.Order().ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
