/*
 * Builds this child's players, deals them out over its client threads, then follows its parent
 * through lines on standard input and output. It prints READY once enough players are ready, waits
 * for GO, MEASURE and STOP in that order, and ends with one RESULT line. Each thread has its own
 * sink, whose Measuring flag opens and closes the window in which sends and latencies count.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velkor.Net.Bench;

/// <summary>
/// The clients of one child process: real clients of the public API (or bare LiteNetLib ones)
/// on the same client threads either way, pinging or streaming as they are told.
/// </summary>
internal static class ChildClients
{
    private static readonly TimeSpan ReadyDeadline = TimeSpan.FromSeconds(120);

    public static void Run(IReadOnlyList<string> args)
    {
        var options = ChildOptions.Parse(args);
        var clock = new WallClock();
        var threads = Enumerable.Range(0, options.Threads).Select(i => new ClientThread(i, options.PayloadBytes, options.TicksPerSecond, options.PingPong)).ToList();
        for (var i = 0; i < options.Clients; i++)
        {
            // The index runs on across all child processes, so a room split between two children
            // keeps one name: with rooms of 20, indexes 240 to 259 all give room-12.
            var index = options.First + i;
            var thread = threads[i % threads.Count];
            IBenchPlayer player = (options.Bare, options.PingPong) switch
            {
                (true, true) => new BarePlayer(options.EndPoint, BareEchoServer.Key, index, thread.Sink, pingPong: true),
                (true, false) => new BarePlayer(options.EndPoint, BareRelayServer.Key, index / options.RoomSize, thread.Sink),
                (false, true) => new VelkorPlayer(options.Endpoint, $"ping-{index}", 1, clock, thread.Sink, pingPong: true),
                (false, false) => new VelkorPlayer(options.Endpoint, $"room-{index / options.RoomSize}", (byte)options.RoomSize, clock, thread.Sink, pingPong: false),
            };
            thread.Add(player, (double)i / options.Clients);
        }
        foreach (var thread in threads) thread.Start();
        var watch = Stopwatch.StartNew();
        while (threads.Sum(t => t.Players.Count(p => p.Ready)) < options.Clients)
        {
            if (watch.Elapsed > ReadyDeadline) throw new TimeoutException($"only {threads.Sum(t => t.Players.Count(p => p.Ready))} of {options.Clients} clients got ready");
            Thread.Sleep(50);
        }
        Console.WriteLine("READY");
        Expect("GO");
        threads.ForEach(t => t.StreamFrom(Stopwatch.GetTimestamp()));
        Expect("MEASURE");
        var started = Stopwatch.GetTimestamp();
        threads.ForEach(t => t.Sink.Measuring = true);
        Expect("STOP");
        threads.ForEach(t => t.Sink.Measuring = false);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // Stop joins the thread, so the counts and histograms, which have no lock, are final
        // before they are merged and summed below.
        threads.ForEach(t => t.Stop());
        var latencies = new LatencyHistogram();
        foreach (var thread in threads) latencies.Merge(thread.Sink.Latencies);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {threads.Sum(t => t.Sent)} {seconds:R} {latencies.Encode()}"));
        foreach (var thread in threads)
            foreach (var player in thread.Players) player.Dispose();
    }

    private static void Expect(string word)
    {
        // Other lines are skipped. A null line means the input has ended, so no command can come
        // any more and the child exits with code 1.
        while (Console.ReadLine() is { } line)
            if (line == word) return;
        Environment.Exit(1);
    }
}
