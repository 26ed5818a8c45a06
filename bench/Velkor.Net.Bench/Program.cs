using System.Globalization;
using Velkor.Net;
using Velkor.Net.Bench;
using Velkor.Server;

// Relays state streams through the Velkor service and through bare LiteNetLib in the same run,
// over loopback, and reports what the service costs on top of the transport.
var options = BenchOptions.Parse(args);
var pollInterval = new ServiceHostOptions().PollInterval;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Relay: {options.Rooms} rooms x {options.PlayersPerRoom} players, {options.TicksPerSecond} ticks/s, {options.PayloadBytes}-byte payloads, " +
    $"{options.WarmupSeconds} s warm-up + {options.MeasureSeconds} s measured, {options.ClientThreads} client threads, server poll every {pollInterval.TotalMilliseconds} ms"));

var bare = options.Only == "ours" ? null : RunBare();
var warnings = 0;
var ours = options.Only == "bare" ? null : await RunOursAsync();

Console.WriteLine();
Console.WriteLine($"{"",-16} {"sent/s",12} {"delivered/s",12} {"expected/s",12} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"GC pause ms",12} {"gen0/gen2",10} {"alloc MB/s",11}");
foreach (var result in new[] { bare, ours })
{
    if (result is null) continue;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{result.Name,-16} {result.SentPerSecond,12:N0} {result.DeliveredPerSecond,12:N0} {options.ExpectedDeliveriesPerSecond,12:N0} {result.P50Ms,8:F2} {result.P99Ms,8:F2} {result.MaxBucketMs,8:F2} {result.GcPauseMs,12:F1} {$"{result.Gen0Collections}/{result.Gen2Collections}",10} {result.AllocatedMbPerSecond,11:F1}"));
}
if (bare is not null && ours is not null)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"delivered ours/bare {ours.DeliveredPerSecond / bare.DeliveredPerSecond:F3} (goal >= 0.5); added latency p50 {ours.P50Ms - bare.P50Ms:+0.00;-0.00} ms, " +
        $"p99 {ours.P99Ms - bare.P99Ms:+0.00;-0.00} ms (goal p99 < 2 ms); service warnings {warnings}"));

RunResult RunBare()
{
    using var relay = new BareRelayServer(pollInterval);
    return RelayRun.Measure("bare LiteNetLib", options, (i, sink) => new BarePlayer(relay.EndPoint, i / options.PlayersPerRoom, sink));
}

async Task<RunResult> RunOursAsync()
{
    using var host = new ServiceHost(new ServiceHostOptions { UdpPort = 0, HttpPort = 0 }, line =>
    {
        if (line.StartsWith("WARN", StringComparison.Ordinal) || line.StartsWith("ERROR", StringComparison.Ordinal)) Interlocked.Increment(ref warnings);
    });
    await host.StartAsync();
    var clock = new WallClock();
    var endpoint = $"127.0.0.1:{host.UdpPort}";
    return RelayRun.Measure("Velkor service", options,
        (i, sink) => new VelkorPlayer(endpoint, $"room-{i / options.PlayersPerRoom}", (byte)options.PlayersPerRoom, clock, sink));
}
