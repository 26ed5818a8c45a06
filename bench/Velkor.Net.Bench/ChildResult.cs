/*
 * Reads back the line ChildClients.Run prints. Split at spaces, part 0 is the word RESULT, and the
 * histogram has no spaces, so it stays whole.
 */
using System.Globalization;

namespace Velkor.Net.Bench;

/// <summary>A child's "RESULT sent seconds histogram" line.</summary>
internal sealed record ChildResult(long Sent, double Seconds, LatencyHistogram Latencies)
{
    public static ChildResult Parse(string line)
    {
        var parts = line.Split(' ');
        return new ChildResult(long.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture),
            LatencyHistogram.Decode(parts.Length > 3 ? parts[3] : ""));
    }
}
