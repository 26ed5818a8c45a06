/*
 * Compares the pong rate and server cost of the Velkor service with those of a bare LiteNetLib
 * echo server. RunAsync keeps both servers up for the whole run and calls Measure once per side in
 * each round, one side at a time, since both share this process and its figures. Measure starts
 * fresh client processes, leads them from READY to RESULT, and takes allocation and CPU figures
 * for the window from ServerWindow. Medians over the rounds make the summary line.
 */
using System.Globalization;
using Velkor.Hosting;

namespace Velkor.Net.Bench;

/// <summary>
/// Ping-pong of small messages, one in flight per client: through the Velkor service (an event
/// to all, each client alone in its room, the server's echo the pong) and through a bare
/// LiteNetLib echo server, in this process, with the clients in child processes so that what is
/// allocated and spent here is the servers' alone. Rounds alternate the sides.
/// </summary>
internal static class PingPongBench
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);

    public static async Task RunAsync(IReadOnlyList<string> args)
    {
        var options = LoadOptions.Parse(args, defaultScales: [100, 1000], defaultPayload: 32);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Ping-pong: {options.PayloadBytes}-byte payloads, {options.Sockets} server socket(s) and {options.Workers} room worker(s), {options.Processes} client processes x {options.Threads} threads, " +
            $"{options.Rounds} rounds a side of {options.WarmupSeconds} s warm-up + {options.MeasureSeconds} s measured"));
        using var bare = new BareEchoServer(options.Sockets);
        // One host serves all scales, so its player limit is set from the largest of them.
        using var host = new ServiceHost(new ServiceHostOptions
        {
            UdpPort = 0, HttpPort = 0,
            Udp = new UdpSettings { ServerSockets = options.Sockets },
            Server = new ServerSettings { RoomWorkers = options.Workers, MaxPlayers = options.Scales.Max() + 100 },
        });
        // Must come before the sides are listed: the host was given port 0, and its real UDP port
        // is read there.
        await host.StartAsync();
        var sides = new (string Name, bool Bare, string Endpoint)[] { ("bare LiteNetLib", true, bare.EndPoint.ToString()), ("Velkor service", false, $"127.0.0.1:{host.UdpPort}") };

        foreach (var clients in options.Scales)
        {
            Console.WriteLine();
            Console.WriteLine($"== {clients} clients");
            var samples = sides.ToDictionary(s => s.Name, _ => new List<Sample>());
            for (var round = 0; round < options.Rounds; round++)
            {
                // Even rounds run the bare side first and odd rounds the service, so a drift in
                // the machine's speed does not always fall on the same side.
                var order = round % 2 == 0 ? sides : sides.Reverse().ToArray();
                foreach (var side in order)
                {
                    var sample = Measure(options, clients, side.Bare, side.Endpoint);
                    samples[side.Name].Add(sample);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round + 1} {side.Name,-16} pongs/s {sample.PerSecond,10:N0}  p50 {sample.Latencies.PercentileMs(0.5),6:F3} ms  p99 {sample.Latencies.PercentileMs(0.99),6:F3} ms  server alloc {sample.BytesPerMessage,6:F1} B/msg  server CPU {sample.Cores,5:F2} cores"));
                }
            }
            // Each side adds one sample per round, so Zip pairs samples of the same round. 900
            // pongs/s against 1,000 bare gives 0.9, and above 1 the service is faster.
            var ratios = samples["Velkor service"].Zip(samples["bare LiteNetLib"], (o, b) => o.PerSecond / b.PerSecond).ToList();
            // The goal is only printed beside the ratio, 0.95 up to 100 clients and 1.0 above;
            // nothing here acts on a miss.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{clients} clients: rate ours/bare median of rounds {Median(ratios):F3} (goal >= {(clients <= 100 ? 0.95 : 1.0):F2}); " +
                $"server allocation per message ours {Median(samples["Velkor service"].Select(s => s.BytesPerMessage)):F1} B, bare {Median(samples["bare LiteNetLib"].Select(s => s.BytesPerMessage)):F1} B"));
        }
    }

    private static Sample Measure(LoadOptions options, int clients, bool bareSide, string endpoint)
    {
        // Room size and tick rate are left at their defaults, because ping-pong clients are alone
        // in their rooms and send on each reply, not on a tick.
        var children = LoadOptions.Split(clients, options.Processes)
            .Select(part => ChildProcess.OfThisProgram(new ChildOptions
            {
                Endpoint = endpoint, Bare = bareSide, PingPong = true, First = part.First, Clients = part.Count, Threads = options.Threads, PayloadBytes = options.PayloadBytes,
            }.ToArgs())).ToList();
        try
        {
            children.ForEach(c => c.WaitFor("READY", Deadline));
            children.ForEach(c => c.Tell("GO"));
            Thread.Sleep(TimeSpan.FromSeconds(options.WarmupSeconds));
            var window = ServerWindow.Start();
            children.ForEach(c => c.Tell("MEASURE"));
            Thread.Sleep(TimeSpan.FromSeconds(options.MeasureSeconds));
            children.ForEach(c => c.Tell("STOP"));
            // The window closes before the result lines are parsed and merged, as that work
            // allocates in this same process and would be charged to the servers.
            var (allocated, cpu, seconds) = window.End();
            var results = children.Select(c => ChildResult.Parse(c.WaitFor("RESULT", Deadline))).ToList();
            var latencies = new LatencyHistogram();
            results.ForEach(r => latencies.Merge(r.Latencies));
            // A message here is a pong that a client timed: 1,000,000 bytes over 5,000 pongs is
            // 200 B each. Math.Max keeps the division defined when no pong came back.
            return new Sample(latencies, latencies.Count / results.Average(r => r.Seconds), (double)allocated / Math.Max(1, latencies.Count), cpu / seconds);
        }
        finally
        {
            children.ForEach(c => c.Dispose());
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        // An even count takes the mean of the middle two: 1, 2, 4, 8 gives 3. At least one value
        // is needed, as an empty list has no element to index.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private sealed record Sample(LatencyHistogram Latencies, double PerSecond, double BytesPerMessage, double Cores);
}
