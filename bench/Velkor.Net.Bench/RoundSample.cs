namespace Velkor.Net.Bench;

/// <summary>What one measured round of one side saw.</summary>
internal sealed record RoundSample(LatencyHistogram Latencies, long Sent, double Seconds, double GcPauseMs, int Gen0Collections, int Gen2Collections, long AllocatedBytes)
{
    public double DeliveredPerSecond => Latencies.Count / Seconds;
}
