using System.Diagnostics;

namespace Velkor.Net.Bench;

/// <summary>Counts and times the payloads one client thread receives, only while measuring.</summary>
internal sealed class DeliverySink
{
    public LatencyHistogram Latencies { get; } = new();

    public volatile bool Measuring;

    public void Received(ReadOnlySpan<byte> payload)
    {
        if (!Measuring || payload.Length < sizeof(long)) return;
        Latencies.Add(Payload.AgeMicroseconds(payload, Stopwatch.GetTimestamp()));
    }
}
