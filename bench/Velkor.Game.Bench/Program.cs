/*
 * Runs the arena once per chosen network against one shared service and prints each result before
 * the next run begins. Bad arguments end the program with code 2 before anything starts. The
 * service and the problem log span all runs, while each pass of the loop makes and disposes its
 * own network and optional sampler.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Velkor.Bench.Mayhem;
using Velkor.Engine.Logging;
using Velkor.Game.Bench;
using Velkor.Hosting;

// The game client's frame in a full Mayhem arena, and what its cars cost on the wire.
// Usage: Velkor.Game.Bench [--network loopback|udp|both] [--warmup SECONDS] [--seconds SECONDS] [--alloc-types]
var options = BenchOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"Velkor.Game.Bench: {error}");
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
// Without the attribute the comparison is null == true, which is false, so nothing is printed; the
// warning does not stop the run.
if (typeof(Velkor.GameHost).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
    Console.WriteLine("warning: a Debug build; measure with -c Release");

var logged = new LoggedProblems();
// Added before the service starts, so problems logged during its start are kept too.
Log.AddSink(logged);
using var service = new ServiceHost(new ServiceHostOptions { UdpPort = 0, HttpPort = 0 }, logged.ServiceLine);
await service.StartAsync();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"The game client in the Mayhem arena with {RingCourse.Places} cars (1 its own, driven; {MayhemMatch.RivalCount} copies of rivals' cars), " +
    $"{1 / MayhemMatch.FrameSeconds:0} frames/s; {options.WarmUpSeconds} s of the round driven, then {options.MeasuredSeconds} s measured."));

foreach (var name in options.Networks)
{
    using IBenchNetwork network = name == "udp" ? new BenchUdp(service.UdpPort) : new BenchLoopback();
    Console.WriteLine();
    Console.WriteLine($"== {network.Name}");
    using var sampler = options.AllocationTypes ? new AllocationSampler() : null;
    var result = new ArenaRun(network, service.ConfigUrl, options, logged, sampler).Execute();
    Report.Print(result, sampler);
}
logged.PrintTo(Console.Error);
Log.RemoveSink(logged);
return 0;
