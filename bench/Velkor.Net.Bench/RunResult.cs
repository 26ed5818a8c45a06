/*
 * Pools the rounds of one side so that its rates are total amounts over total seconds, not
 * averages of the per-round rates.
 */
namespace Velkor.Net.Bench;

/// <summary>What one side measured, summed over its rounds.</summary>
internal sealed class RunResult(string name)
{
    public string Name { get; } = name;
    public LatencyHistogram Latencies { get; } = new();
    public long Sent { get; private set; }
    public double Seconds { get; private set; }
    public double GcPauseMs { get; private set; }
    public int Gen0Collections { get; private set; }
    public int Gen2Collections { get; private set; }
    public long AllocatedBytes { get; private set; }
    /// <summary>
    /// Kept apart from the totals so that rounds can be paired with the other side's.
    /// </summary>
    public List<RoundSample> Rounds { get; } = [];

    /// <summary>
    /// NaN until a round is added, as zero is divided by zero seconds.
    /// </summary>
    public double DeliveredPerSecond => Latencies.Count / Seconds;
    public double SentPerSecond => Sent / Seconds;
    /// <summary>
    /// Decimal megabytes: 1e6 bytes, not 1,048,576.
    /// </summary>
    public double AllocatedMbPerSecond => AllocatedBytes / 1e6 / Seconds;

    public void Add(RoundSample round)
    {
        Rounds.Add(round);
        Latencies.Merge(round.Latencies);
        Sent += round.Sent;
        Seconds += round.Seconds;
        GcPauseMs += round.GcPauseMs;
        Gen0Collections += round.Gen0Collections;
        Gen2Collections += round.Gen2Collections;
        AllocatedBytes += round.AllocatedBytes;
    }
}
