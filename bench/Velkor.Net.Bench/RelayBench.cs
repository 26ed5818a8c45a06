/*
 * For each requested socket count, starts a bare relay server and a service host in this process
 * and lets RelayRun.Measure drive the same client load against one side and then the other.
 * Samples collect in one RunResult per side, which keeps both running totals for the summary table
 * and the separate rounds for the medians. Both servers stay up through the whole comparison, so
 * the side not being measured is still running, but without bench players. With only one side
 * selected, the lines that compare the two are left out.
 */
using System.Globalization;
using Velkor.Hosting;

namespace Velkor.Net.Bench;

/// <summary>
/// Relays state streams through the Velkor service and through bare LiteNetLib in the same run,
/// over loopback, in alternating rounds, and reports what the service costs on top of the
/// transport. Both sides get the same number of server sockets (and so of send threads), the
/// same poll cadence and the same client threads, for each socket count in turn.
/// </summary>
internal static class RelayBench
{
    public static async Task RunAsync(IReadOnlyList<string> args)
    {
        var options = BenchOptions.Parse(args);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Relay: {options.Rooms} rooms x {options.PlayersPerRoom} players, {options.TicksPerSecond} ticks/s, {options.PayloadBytes}-byte payloads, " +
            $"{options.Rounds} rounds a side of {options.WarmupSeconds} s warm-up + {options.MeasureSeconds} s measured, {options.ClientThreads} client threads; both servers handle each message as it arrives"));

        // Awaited one by one, so the servers of one socket count are disposed before those of the
        // next start and do not compete with them.
        foreach (var sockets in options.SocketCounts) await CompareAsync(sockets);

        async Task CompareAsync(int sockets)
        {
            Console.WriteLine();
            Console.WriteLine($"== {sockets} server socket(s) on each side");
            var warnings = 0;
            using var relay = new BareRelayServer(sockets);
            // One socket gets one room worker, more sockets get DedicatedRoomWorkers, so results
            // for different socket counts can differ by the workers as well as by the sockets.
            var workers = sockets == 1 ? 1 : ServiceHostOptions.DedicatedRoomWorkers;
            using var host = new ServiceHost(new ServiceHostOptions
            {
                UdpPort = 0, HttpPort = 0, Udp = new UdpSettings { ServerSockets = sockets }, Server = new ServerSettings { RoomWorkers = workers },
            }, line =>
            {
                // The count is local to this socket count and is printed with the comparison
                // below; Interlocked keeps it right if log lines arrive on several threads at
                // once.
                if (line.StartsWith("WARN", StringComparison.Ordinal) || line.StartsWith("ERROR", StringComparison.Ordinal)) Interlocked.Increment(ref warnings);
            });
            // Must finish before the endpoint is built: port 0 leaves the choice of port to the
            // system, so the real number is known only once the host listens.
            await host.StartAsync();
            var clock = new WallClock();
            var endpoint = $"127.0.0.1:{host.UdpPort}";

            var bare = new RunResult("bare LiteNetLib");
            var ours = new RunResult("Velkor service");
            // "ours" or "bare" in Only drops the other side; any other value runs both.
            var sides = new List<(RunResult Totals, Func<int, DeliverySink, IBenchPlayer> CreatePlayer)>();
            // Integer division fills rooms in order: with 4 players per room, players 0 to 3 get
            // room 0 and player 4 starts room 1. The service side divides the same way, so both
            // relays fan out to equal groups.
            if (options.Only != "ours") sides.Add((bare, (i, sink) => new BarePlayer(relay.EndPoint, BareRelayServer.Key, i / options.PlayersPerRoom, sink)));
            if (options.Only != "bare")
                sides.Add((ours, (i, sink) => new VelkorPlayer(endpoint, $"room-{i / options.PlayersPerRoom}", (byte)options.PlayersPerRoom, clock, sink)));

            for (var round = 0; round < options.Rounds; round++)
            {
                // Each round swaps which side goes first, so neither always follows the other.
                var order = round % 2 == 0 ? sides : Enumerable.Reverse(sides).ToList();
                foreach (var (totals, createPlayer) in order)
                {
                    // Makes new players for this round, which are disposed before it returns; only
                    // the servers carry over from round to round.
                    var sample = RelayRun.Measure(totals.Name, options, createPlayer);
                    totals.Add(sample);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round + 1} {totals.Name,-16} delivered/s {sample.DeliveredPerSecond,10:N0}  p50 {sample.Latencies.PercentileMs(0.50),6:F2} ms  p99 {sample.Latencies.PercentileMs(0.99),6:F2} ms"));
                }
            }

            // The table pools all rounds of a side: its percentiles come from the merged histogram
            // and are not averages of the round percentiles printed above. The 1.0 percentile
            // serves as the maximum.
            Console.WriteLine($"{"",-16} {"sent/s",12} {"delivered/s",12} {"expected/s",12} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"GC pause ms",12} {"gen0/gen2",10} {"alloc MB/s",11}");
            foreach (var (result, _) in sides)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{result.Name,-16} {result.SentPerSecond,12:N0} {result.DeliveredPerSecond,12:N0} {options.ExpectedDeliveriesPerSecond,12:N0} {result.Latencies.PercentileMs(0.50),8:F2} {result.Latencies.PercentileMs(0.99),8:F2} {result.Latencies.PercentileMs(1.0),8:F2} {result.GcPauseMs,12:F1} {$"{result.Gen0Collections}/{result.Gen2Collections}",10} {result.AllocatedMbPerSecond,11:F1}"));
            }
            // With one side skipped, its result has zero deliveries over zero seconds and the
            // ratio would be NaN, so the comparison needs both.
            if (sides.Count == 2)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{sockets} socket(s): delivered ours/bare {ours.DeliveredPerSecond / bare.DeliveredPerSecond:F3} (goal >= 0.5); added latency p50 {ours.Latencies.PercentileMs(0.50) - bare.Latencies.PercentileMs(0.50):+0.00;-0.00} ms, " +
                    $"p99 {ours.Latencies.PercentileMs(0.99) - bare.Latencies.PercentileMs(0.99):+0.00;-0.00} ms (goal p99 < 2 ms); service warnings {warnings}"));
            if (sides.Count == 2) ReportRoundMedians(sockets, ours, bare);
        }

        // A round runs both sides back to back, so its own difference is the least exposed to load that
        // comes and goes; the median over rounds keeps one disturbed round from deciding the figure.
        static void ReportRoundMedians(int sockets, RunResult ours, RunResult bare)
        {
            // Zip pairs samples by position. That matches them round for round because each side
            // adds exactly one sample per round, whichever goes first.
            var rounds = ours.Rounds.Zip(bare.Rounds).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{sockets} socket(s), median of the {rounds.Count} rounds: delivered ours/bare {Median(rounds.Select(r => r.First.DeliveredPerSecond / r.Second.DeliveredPerSecond)):F3}; " +
                $"added latency p50 {Median(rounds.Select(r => Added(r, 0.50))):+0.00;-0.00} ms, p99 {Median(rounds.Select(r => Added(r, 0.99))):+0.00;-0.00} ms"));

            // Signed: a negative figure means the service was faster than the bare relay in that
            // round, and the format prints the sign either way.
            static double Added((RoundSample Ours, RoundSample Bare) round, double fraction) =>
                round.Ours.Latencies.PercentileMs(fraction) - round.Bare.Latencies.PercentileMs(fraction);
        }

        // Needs at least one value. An even count averages the middle two: 1, 2, 4, 10 takes
        // indexes 1 and 2 and gives 3.
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToList();
            return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        }

    }
}
