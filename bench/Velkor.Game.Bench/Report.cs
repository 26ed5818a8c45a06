/*
 * Turns a RunResult into lines on standard output. Print writes the frame, allocation and stream
 * figures, then hands over to PrintWire only if the link was counted and to PrintSamples only if a
 * sampler was given. The goals are just text beside the figures; nothing here compares against
 * them. At least one recorded frame is required, because the mean, maximum and percentiles of an
 * empty FrameRecord throw.
 */
using System.Globalization;
using Velkor.Bench.Mayhem;
using Velkor.Net;

namespace Velkor.Game.Bench;

/// <summary>Prints one run's figures against the goals: frame time, allocation, and on a counted link the wire cost per car.</summary>
internal static class Report
{
    /// <summary>
    /// A car's state at its raw size: position, rotation, velocity and angular velocity as twelve
    /// floats, and the driver's values (light state and gear as ints, five floats, eight bools of one byte).
    /// </summary>
    public const int RawStateBytes = 12 * 4 + (2 * 4 + 5 * 4 + 8 * 1);

    public static void Print(RunResult run, AllocationSampler? sampler)
    {
        var f = run.Frames;
        Line($"frame time        median {f.MedianMs:F3} ms   p99 {f.P99Ms:F3} ms   mean {f.MeanMs:F3} ms   max {f.MaxMs:F2} ms   over {f.Count} frames (goal: median < 2 ms)");
        Line($"allocated/frame   mean {f.MeanAllocated:F0} B   max {f.MaxAllocated} B   {f.FramesThatAllocated} of {f.Count} frames allocated, {f.TotalAllocated / 1024.0:F1} KB in all (goal: 0)");
        if (run.Link is null)
            Line($"                  (the in-memory transport copies each message the client sends into a new array; over UDP LiteNetLib copies it into a pooled packet)");
        Line($"collections       gen0 {run.Collections[0]}   gen1 {run.Collections[1]}   gen2 {run.Collections[2]}   in the whole process during the window");
        Line($"between frames    the rivals' worlds (and an in-memory service) allocated {run.OutsideAllocatedPerFrame:F0} B/frame on the bench's thread, outside the game's frames");
        Line($"streams received  {run.StreamsPerSecond:F1}/s = {run.StreamsPerSecond / MayhemMatch.RivalCount:F1}/s per copy (serialization rate {VehicleNetworkSync.SerializationRate}/s); sections {run.StreamPayloadBytes:F1} B each");
        // Sorted so that the middle entry is the median and the last the maximum. An even count
        // takes the upper middle: four copies give index 2, the third smallest. With no copies the
        // line is left out, as both lookups would fail.
        var errors = run.CopyErrors.Order().ToList();
        if (errors.Count > 0)
            Line($"copies            {run.Vehicles} vehicles registered; copy to owner at the end: median {errors[errors.Count / 2]:F2} m, max {errors[^1]:F2} m over {errors.Count} copies");
        Line($"window            {run.GameSeconds:F0} s of game time took {run.WallSeconds:F1} s of wall time");
        if (run.Link is { } link) PrintWire(link, run.GameSeconds);
        if (sampler is not null) PrintSamples(sampler);
    }

    private static void PrintWire(LinkCount link, double seconds)
    {
        // RawStateBytes is 48 + 36 = 84, so at a rate of 10/s, for example, raw would be 840 B/s
        // and a copy costing 1,260 B/s would print as 1.50x.
        var raw = RawStateBytes * (double)VehicleNetworkSync.SerializationRate;
        var up = link.UpBytes / seconds;
        // An even share of all downlink bytes, so traffic that belongs to no single car is spread
        // over the copies too.
        var downPerCopy = link.DownBytes / seconds / MayhemMatch.RivalCount;
        Line($"wire              UDP payload on the game client's link, every datagram counted (LiteNetLib headers, merges, acks and pings included):");
        Line($"  up             {up,9:N0} B/s in {link.UpDatagrams / seconds:F1} datagrams/s: the own car's streams and all else the client sends");
        Line($"  down           {link.DownBytes / seconds,9:N0} B/s in {link.DownDatagrams / seconds:F1} datagrams/s = {downPerCopy:N0} B/s per copy");
        Line($"  raw state      {RawStateBytes} B x {VehicleNetworkSync.SerializationRate}/s = {raw:N0} B/s per car: up {up / raw:F2}x raw, down {downPerCopy / raw:F2}x raw per copy (goal <= 1.5x)");
    }

    private static void PrintSamples(AllocationSampler sampler)
    {
        // The total counts every type returned, while the list stops at twenty, so the printed
        // rows can add up to less.
        var types = sampler.InFrames();
        Line($"sampled types     {types.Sum(t => t.Samples)} allocation samples inside game frames{(types.Count == 0 ? "" : ", by sampled bytes:")}");
        foreach (var (type, bytes, samples) in types.Take(20)) Line($"  {samples,5} x  {bytes / 1024.0,9:F1} KB  {type}");
    }

    /// <summary>
    /// Taking a FormattableString keeps the values unformatted until here, where the invariant
    /// culture is applied; a plain string parameter would arrive already formatted in the current
    /// culture.
    /// </summary>
    private static void Line(FormattableString text) => Console.WriteLine(text.ToString(CultureInfo.InvariantCulture));
}
