/*
 * Produces the figures of one benchmark run as a RunResult. Execute stages the match with a stream
 * counter attached, then Measure steps it frame by frame until the FrameRecord is full. The
 * counters it reads are running totals, so each is read before and after the loop and the
 * difference reported.
 */
using System.Diagnostics;
using System.Numerics;
using Velkor.Bench.Mayhem;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Bench;

/// <summary>
/// One run of the real game client in a full Mayhem round (see <see cref="MayhemMatch"/>). After a
/// warm-up, each frame of the game client is timed and the bytes it allocated counted; the
/// rivals' frames and the service run between the game's frames, outside what is measured.
/// </summary>
internal sealed class ArenaRun(IBenchNetwork network, string configUrl, BenchOptions options, LoggedProblems logged, AllocationSampler? sampler)
{
    /// <summary>
    /// Grows from the moment the handler is attached, so it includes staging and warm-up until
    /// Measure subtracts its starting value.
    /// </summary>
    private long _streams;
    private long _streamBytes;

    public RunResult Execute()
    {
        using var match = new MayhemMatch(network, configUrl, options.StageTimeoutSeconds, logged);
        StreamDataHandler countStream = (_, _, _, data) =>
        {
            _streams++;
            _streamBytes += data.Length;
        };
        match.Host.Client.StreamDataReceived += countStream;
        try
        {
            match.PlayToRound();
            match.RunFor(options.WarmUpSeconds);
            // Runs before the match is disposed, because the copy errors are read from the live
            // worlds.
            return Measure(match);
        }
        finally
        {
            match.Host.Client.StreamDataReceived -= countStream;
        }
    }

    private RunResult Measure(MayhemMatch match)
    {
        var frames = new FrameRecord((int)Math.Round(options.MeasuredSeconds / MayhemMatch.FrameSeconds));
        var gcBefore = Collections();
        var linkBefore = network.GameLink;
        var (streamsBefore, streamBytesBefore) = (_streams, _streamBytes);
        // Bytes this thread allocates around the game's frames: rivals, service and the bench
        // itself.
        var outside = 0L;
        var clock = Stopwatch.StartNew();
        while (!frames.IsFull)
        {
            var outsideStart = GC.GetAllocatedBytesForCurrentThread();
            match.BeforeGameFrame();
            // UTC ticks, because the sampler compares them with event times converted to UTC.
            var sampledFrom = sampler is null ? 0 : DateTime.UtcNow.Ticks;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            // The timestamps sit inside the allocation readings, so reading those counters is not
            // timed as part of the frame.
            var start = Stopwatch.GetTimestamp();
            match.World.RunFrame();
            var end = Stopwatch.GetTimestamp();
            var allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
            sampler?.AddFrame(sampledFrom, DateTime.UtcNow.Ticks);
            match.AfterGameFrame();
            frames.Add(start, end, allocatedAfter - allocatedBefore);
            // With readings of 1000, 1400, 1900 and finally 2100 bytes, the game's frame gets 500
            // and outside gets 200 + 400 = 600.
            outside += GC.GetAllocatedBytesForCurrentThread() - allocatedAfter + (allocatedBefore - outsideStart);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var gcAfter = Collections();
        // Stays null when the network does not count its link, as on the loopback.
        var link = network.GameLink is { } after && linkBefore is { } before ? after - before : (LinkCount?)null;
        var streams = _streams - streamsBefore;
        // Stream rates divide by the configured game time, not by the elapsed wall time in
        // seconds, which differs when frames run back to back.
        return new RunResult(network.Name, frames, seconds, options.MeasuredSeconds,
            [gcAfter[0] - gcBefore[0], gcAfter[1] - gcBefore[1], gcAfter[2] - gcBefore[2]],
            outside / (double)frames.Count,
            streams / options.MeasuredSeconds,
            streams == 0 ? 0 : (_streamBytes - streamBytesBefore) / (double)streams,
            link,
            VehicleEntityManager.Instance?.Entities.Count ?? 0,
            CopyErrors(match));
    }

    /// <summary>How far each rival's copy in the game is from the rival's own car at this moment, in metres.</summary>
    private static List<float> CopyErrors(MayhemMatch match)
    {
        var session = NetworkSession.Of(match.World);
        var errors = new List<float>();
        foreach (var rival in match.Rivals)
        {
            // Rivals without a car, or whose view has no copy in the game, are skipped, so the
            // list can be shorter than the rivals.
            if (rival.Car?.GetComponent<NetworkView>() is not { } view || session.FindView(view.ViewId) is not { } copy) continue;
            errors.Add(Vector3.Distance(rival.Car.Transform.Position, copy.Owner.Transform.Position));
        }
        return errors;
    }

    /// <summary>
    /// These counts are process-wide, and a collection of a higher generation also raises the lower
    /// ones.
    /// </summary>
    private static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
}
