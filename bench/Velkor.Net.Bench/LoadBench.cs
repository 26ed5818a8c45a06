/*
 * Runs one load test per scale, each with its own server process and its own set of client
 * processes. RunAsync reads the options and prints the table head, Run drives one scale, and Soak
 * replaces the plain measuring sleep when a soak is asked for. The children are kept in step by
 * words: all must have said READY before the first hears GO, and the server's CPU time is read
 * around the span from MEASURE to STOP. Their merged histograms give both the delivered ratio and
 * the latencies.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velkor.Net.Bench;

/// <summary>
/// Thousands of clients of the public API, from several child processes, against the standalone
/// program: rooms of 20 streaming small states at a tick rate, a fresh server for each scale.
/// Reports the delivered ratio, latency, and the server's CPU and memory; with --soak, one long
/// run at the first scale that samples the server's memory as it goes.
/// </summary>
internal static partial class LoadBench
{
    /// <summary>
    /// Applies to each wait on its own. It is longer than the 120 s a child gives its players to
    /// get ready, so a child that fails at that normally exits with its own error before this runs
    /// out.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(180);

    public static Task RunAsync(IReadOnlyList<string> args)
    {
        var options = LoadOptions.Parse(args, defaultScales: [1000, 2000, 4000], defaultPayload: 32);
        var server = options.ServerAssembly ?? DefaultServerAssembly();
        var span = options.SoakSeconds > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{options.SoakSeconds} s soak sampled every {options.SampleSeconds} s")
            : string.Create(CultureInfo.InvariantCulture, $"{options.MeasureSeconds} s measured");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Load: rooms of {options.RoomSize}, {options.PayloadBytes}-byte states at {options.TicksPerSecond} Hz, {options.Processes} client processes x {options.Threads} threads, server {Path.GetFileName(server)} with {options.Sockets} socket(s) and {options.Workers} room worker(s), {options.WarmupSeconds} s warm-up + {span}"));
        Console.WriteLine($"{"clients",8} {"sent/s",10} {"delivered",10} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"server CPU",11} {"server RSS",11}");
        foreach (var clients in options.SoakSeconds > 0 ? options.Scales.Take(1) : options.Scales) Run(options, server, clients);
        return Task.CompletedTask;
    }

    private static void Run(LoadOptions options, string server, int clients)
    {
        // Port 0 lets the system pick free ports, so the real UDP port has to be read from the
        // server's output below. The player limit is set 100 above the clients of this scale.
        using var service = ChildProcess.OfAssembly(server,
        [
            "--udp-port", "0", "--http-port", "0", "--udp-sockets", Text(options.Sockets), "--room-workers", Text(options.Workers), "--max-players", Text(clients + 100),
        ]);
        var port = ListeningPort().Match(service.WaitFor("Velkor service listening", Deadline)).Groups[1].Value;
        var children = LoadOptions.Split(clients, options.Processes)
            .Select(part => ChildProcess.OfThisProgram(new ChildOptions
            {
                Endpoint = $"127.0.0.1:{port}", First = part.First, Clients = part.Count, Threads = options.Threads,
                RoomSize = options.RoomSize, TicksPerSecond = options.TicksPerSecond, PayloadBytes = options.PayloadBytes,
            }.ToArgs())).ToList();
        try
        {
            children.ForEach(c => c.WaitFor("READY", Deadline));
            children.ForEach(c => c.Tell("GO"));
            Thread.Sleep(TimeSpan.FromSeconds(options.WarmupSeconds));
            // Taken after the warm-up, so that starting the server and connecting the clients do
            // not count as load.
            var cpu = service.Cpu;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            children.ForEach(c => c.Tell("MEASURE"));
            if (options.SoakSeconds > 0) Soak(options, service, watch);
            else Thread.Sleep(TimeSpan.FromSeconds(options.MeasureSeconds));
            children.ForEach(c => c.Tell("STOP"));
            // CPU seconds per second of wall time: 10 s of CPU over a 5 s window is 2 cores.
            var cores = (service.Cpu - cpu).TotalSeconds / watch.Elapsed.TotalSeconds;
            // Read before waiting for the results, because a child disposes its players once it
            // has printed its own.
            var resident = service.ResidentBytes;
            var results = children.Select(c => ChildResult.Parse(c.WaitFor("RESULT", Deadline))).ToList();
            var latencies = new LatencyHistogram();
            results.ForEach(r => latencies.Merge(r.Latencies));
            var sent = results.Sum(r => r.Sent);
            // Each state should reach everyone in the room but its sender: 1,000 sent in rooms of
            // 20 make 19,000 expected deliveries. This counts on full rooms, so the scale should
            // be a multiple of the room size.
            var delivered = latencies.Count / (double)(sent * (options.RoomSize - 1));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{clients,8} {sent / results.Average(r => r.Seconds),10:N0} {delivered,10:P3} {latencies.PercentileMs(0.5),8:F2} {latencies.PercentileMs(0.99),8:F2} {latencies.PercentileMs(1),8:F2} {cores,6:F2} cores {resident / 1e6,8:F0} MB"));
        }
        finally
        {
            // Kills children that are still running, so a failed wait leaves no clients behind.
            // The server goes after them, when its using scope ends.
            children.ForEach(c => c.Dispose());
        }
    }

    private static void Soak(LoadOptions options, ChildProcess service, System.Diagnostics.Stopwatch watch)
    {
        var cpu = service.Cpu;
        var last = TimeSpan.Zero;
        while (watch.Elapsed.TotalSeconds < options.SoakSeconds)
        {
            // The last sleep is cut to the time left: a 70 s soak sampled every 30 s reports at
            // about 30, 60 and 70 s.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(options.SampleSeconds, options.SoakSeconds - watch.Elapsed.TotalSeconds)));
            var now = service.Cpu;
            // CPU is worked out over the time since the previous sample, not since the start, so a
            // change in load shows up in its own line.
            var span = watch.Elapsed - last;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  at {watch.Elapsed.TotalSeconds,6:F0} s: server RSS {service.ResidentBytes / 1e6,7:F1} MB, CPU {(now - cpu).TotalSeconds / span.TotalSeconds,5:F2} cores"));
            (cpu, last) = (now, watch.Elapsed);
        }
    }

    /// <summary>The standalone program's Release build in this repository, found from where this bench runs.</summary>
    private static string DefaultServerAssembly()
    {
        // Walks up from the bench's own folder. The build is looked for before the solution file,
        // as both are reached from the same root folder; finding only the solution file ends the
        // search with a hint to build.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "src", "Velkor.Server", "bin", "Release", "net10.0", "Velkor.Server.dll");
            if (File.Exists(candidate)) return candidate;
            if (File.Exists(Path.Combine(folder.FullName, "Velkor.slnx")))
                throw new FileNotFoundException($"Build the standalone program first: dotnet build -c Release src/Velkor.Server (looked for {candidate}), or name it with --server.");
        }
        throw new FileNotFoundException("No Velkor.Server.dll found; name it with --server.");
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"listening on udp (\d+)")]
    private static partial Regex ListeningPort();
}
