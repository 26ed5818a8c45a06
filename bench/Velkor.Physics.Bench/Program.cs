using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Velkor.Physics.Bench;

// The arena stepped through the engine's physics layer and on a bare Jitter2 world, in rounds
// that alternate which side goes first, so that whatever else loads the machine falls on both.
// Usage: Velkor.Physics.Bench [--rounds N] [--warmup N]
var rounds = 21;
var warmUp = 3;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    var value = int.Parse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture);
    if (args[i] == "--rounds") rounds = value;
    else if (args[i] == "--warmup") warmUp = value;
    else
    {
        Console.Error.WriteLine($"unknown option '{args[i]}'; usage: Velkor.Physics.Bench [--rounds N] [--warmup N]");
        return 2;
    }
}
if (typeof(Velkor.Engine.World).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
    Console.WriteLine("warning: a Debug build; measure with -c Release");

var bare = new SideTimes("bare Jitter2", () => new BareArena());
var ours = new SideTimes("Velkor layer", () => new VelkorArena());
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Physics: 200 floor boxes, 100 tiles, 20 vehicles; {ArenaLayout.WarmUpSteps} steps untimed, then {ArenaLayout.MeasuredSteps} timed; {rounds} rounds after {warmUp} warm-up rounds, sides alternating."));

for (var round = -warmUp; round < rounds; round++)
{
    var keep = round >= 0;
    var order = (round & 1) == 0 ? new[] { bare, ours } : [ours, bare];
    foreach (var side in order) side.Run(keep);
    if (!keep) continue;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"round {round + 1,2} ({order[0].Name} first)  bare {bare.EarlyMs[^1],7:F2} / {bare.AllMs[^1],7:F2} ms  Velkor {ours.EarlyMs[^1],7:F2} / {ours.AllMs[^1],7:F2} ms"));
}

Console.WriteLine();
Console.WriteLine($"{"median of " + rounds + " rounds",-22} {ArenaLayout.EarlySteps + " steps",10} {ArenaLayout.MeasuredSteps + " steps",10} {"allocated",12}");
foreach (var side in new[] { bare, ours })
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{side.Name,-22} {side.MedianEarlyMs,7:F2} ms {side.MedianAllMs,7:F2} ms {side.MedianAllocatedKb,9:F0} KB"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{"Velkor / bare",-22} {ours.MedianEarlyMs / bare.MedianEarlyMs,9:F2}x {ours.MedianAllMs / bare.MedianAllMs,9:F2}x"));
// Each round's two runs ran back to back, so their ratio is the least disturbed by drift.
foreach (var (steps, bareMs, oursMs) in new[] { (ArenaLayout.EarlySteps, bare.EarlyMs, ours.EarlyMs), (ArenaLayout.MeasuredSteps, bare.AllMs, ours.AllMs) })
{
    var ratios = oursMs.Zip(bareMs, (o, b) => o / b).ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"per-round ratio at {steps,3} steps: median {SideTimes.Median(ratios):F2}x, from {ratios.Min():F2}x to {ratios.Max():F2}x"));
}
return 0;
