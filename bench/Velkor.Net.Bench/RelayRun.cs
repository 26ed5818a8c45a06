/*
 * Spreads the players over a few client threads, waits until all are ready, streams through the
 * warm-up and then opens a timed window. Each thread records into its own sink, and the sinks are
 * merged into one RoundSample after the window closes. The garbage collection figures are
 * process-wide differences, so they cover the clients as well as the servers running in this
 * process.
 */
using System.Diagnostics;

namespace Velkor.Net.Bench;

/// <summary>One measured round: players connect and join, stream through a warm-up, then are measured for a fixed time.</summary>
internal static class RelayRun
{
    private static readonly TimeSpan ReadyDeadline = TimeSpan.FromSeconds(90);

    /// <param name="createPlayer">Makes the player of the given index, reporting to the given sink.</param>
    public static RoundSample Measure(string name, BenchOptions options, Func<int, DeliverySink, IBenchPlayer> createPlayer)
    {
        var threads = Enumerable.Range(0, options.ClientThreads)
            .Select(i => new ClientThread(i, options.PayloadBytes, options.TicksPerSecond)).ToList();
        for (var i = 0; i < options.Players; i++)
        {
            // Round-robin keeps the threads within one player of each other. The fraction passed
            // along spreads the players evenly over 0 to just below 1: four players get 0, 0.25,
            // 0.5 and 0.75.
            var thread = threads[i % threads.Count];
            thread.Add(createPlayer(i, thread.Sink), (double)i / options.Players);
        }
        foreach (var thread in threads) thread.Start();
        try
        {
            WaitReady(name, threads);
            // Streaming starts only after the wait, so connecting and joining stay out of the
            // warm-up and the measurement.
            threads.ForEach(t => t.StreamFrom(Stopwatch.GetTimestamp()));
            Thread.Sleep(TimeSpan.FromSeconds(options.WarmupSeconds));

            var started = Stopwatch.GetTimestamp();
            // Baselines for the differences taken after the window; the collection counters run
            // for the life of the process.
            var (pause, gen0, gen2, allocated) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(2), GC.GetTotalAllocatedBytes());
            threads.ForEach(t => t.Sink.Measuring = true);
            Thread.Sleep(TimeSpan.FromSeconds(options.MeasureSeconds));
            threads.ForEach(t => t.Sink.Measuring = false);
            var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var gcPause = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            // The variable changes meaning here, from the total at the start to the bytes
            // allocated since.
            allocated = GC.GetTotalAllocatedBytes() - allocated;
            (gen0, gen2) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2);

            // Stopped before the sinks and Sent counts are read. The finally block calls Stop
            // again, so it has to tolerate a second call.
            threads.ForEach(t => t.Stop());
            var latencies = new LatencyHistogram();
            foreach (var thread in threads) latencies.Merge(thread.Sink.Latencies);
            return new RoundSample(latencies, threads.Sum(t => t.Sent), seconds, gcPause, gen0, gen2, allocated);
        }
        finally
        {
            // Also runs when the players do not get ready in time. A thread is stopped before its
            // players are disposed, since it drives them.
            foreach (var thread in threads)
            {
                thread.Stop();
                foreach (var player in thread.Players) player.Dispose();
            }
        }
    }

    private static void WaitReady(string name, List<ClientThread> threads)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // Counted before the deadline is checked, so players that are all ready at the last
            // poll still pass.
            var ready = threads.Sum(t => t.Players.Count(p => p.Ready));
            var total = threads.Sum(t => t.Players.Count);
            if (ready == total) break;
            if (watch.Elapsed > ReadyDeadline) throw new TimeoutException($"{name}: only {ready} of {total} players got ready.");
            Thread.Sleep(50);
        }
    }
}
