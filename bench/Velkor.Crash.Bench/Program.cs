/*
 * Measures what crash dents cost per frame by feeding two Side records from matching arena runs.
 * The arguments are checked first, ending with exit code 2 on a bad one, then the optional window
 * is opened, ending with 1 if that fails. Each round builds a new RammingArena per side, steps it
 * through the local Frame function and hands the timings to its Side, whose pooled samples give
 * the closing summary.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Raylib_cs;
using Velkor.Crash.Bench;
using Velkor.Desktop.Rendering;
using Velkor.Desktop.UI;
using Velkor.Engine.Rendering;

// Twenty cars ramming in the Mayhem arena, frame by frame, with their crash dents on and off:
// the same cars, the same ramming, rounds alternating which side goes first. Headless, the
// world's frame is timed; with --window (under xvfb-run for software GL) the desktop renderer
// also draws each frame through the arena's camera, and its drawing is timed on its own.
// Usage: Velkor.Crash.Bench [--rounds N] [--frames N] [--warmup N] [--window]
var rounds = 9;
// At 1/60 s a frame this is 15 s of arena time, long enough for several rams at one every 2 s.
var frames = 900;
var warmUp = 120;
var window = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--window")
    {
        window = true;
        continue;
    }
    // NumberStyles.None takes digits only, so -1 can mark a missing, malformed or negative value:
    // it fails each guard below, while 0 passes for --warmup alone.
    var value = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) ? parsed : -1;
    switch (args[i])
    {
        case "--rounds" when value > 0: rounds = value; break;
        case "--frames" when value > 0: frames = value; break;
        case "--warmup" when value >= 0: warmUp = value; break;
        default:
            Console.Error.WriteLine($"unexpected '{args[i]}'; usage: Velkor.Crash.Bench [--rounds N] [--frames N] [--warmup N] [--window]");
            return 2;
    }
    i++;
}
if (typeof(Velkor.Engine.World).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
    Console.WriteLine("warning: a Debug build; measure with -c Release");

const int Width = 1280, Height = 720;
FontProvider? fonts = null;
FrameRenderer? renderer = null;
if (window)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(Width, Height, "Velkor crash bench");
    if (!Raylib.IsWindowReady())
    {
        Console.Error.WriteLine("No window: run under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
        return 1;
    }
    fonts = FontProvider.Load();
    renderer = new FrameRenderer(fonts);
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{RammingArena.Cars} cars ramming every {RammingArena.RamEvery} s at {RammingArena.RamSpeed} m/s; frames of {RammingArena.Frame * 1000:0.0} ms, {warmUp} untimed then {frames} timed; {rounds} rounds after a warm-up round, sides alternating{(window ? "; drawn at " + Width + "x" + Height : "")}."));
var sides = new[] { new Side("dents on", true), new Side("dents off", false) };
// A first round of each side warms the code up and is not kept.
for (var round = -1; round < rounds; round++)
{
    // Round -1 has its low bit set, so dents off goes first there, then dents on in round 0 and
    // dents off in round 1.
    var order = (round & 1) == 0 ? sides : [sides[1], sides[0]];
    foreach (var side in order)
    {
        // Disposed at the end of each pass, also on continue. A new arena restarts the fixed aim
        // seed, so both sides draw the same ram targets.
        using var arena = new RammingArena(side.Dents);
        for (var i = 0; i < warmUp; i++) Frame(arena);
        // Clears garbage left by building and warm-up, so the timed frames are less likely to pay
        // for it.
        GC.Collect();
        var (world, drawing) = (new double[frames], new double[frames]);
        // The count runs from the arena's creation, so the warm-up's writes have to be subtracted.
        var before = arena.DentWrites;
        for (var i = 0; i < frames; i++) (world[i], drawing[i]) = Frame(arena);
        if (round < 0) continue;
        side.Add(world, drawing, arena.DentWrites - before);
        Console.WriteLine($"round {round + 1,2} {side.Name,-9}  {Side.Describe(world, drawing, window)}  dented meshes written {arena.DentWrites - before,5}");
    }
}

Console.WriteLine();
foreach (var side in sides)
    Console.WriteLine($"{side.Name,-9}  {Side.Describe([.. side.World], [.. side.Drawing], window)}  dented meshes written per round {side.Writes.Average(),6:F0}");
// The renderer goes before the fonts it was given, and both before the window, whose graphics
// context raylib needs to free GPU resources.
renderer?.Dispose();
fonts?.Dispose();
if (window) Raylib.CloseWindow();
return 0;

(double World, double Drawing) Frame(RammingArena arena)
{
    var start = Stopwatch.GetTimestamp();
    arena.Step();
    var worldMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    if (renderer is null) return (worldMs, 0);
    // The clock restarts here, so collecting the render requests and swapping buffers in
    // EndDrawing both count as drawing.
    start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    renderer.Draw(arena.World, arena.World.GetSystem<RenderSettings>().TakeRenderRequests(), Width, Height);
    Raylib.EndDrawing();
    return (worldMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
}

/// <summary>One side's frame times over its kept rounds.</summary>
internal sealed class Side(string name, bool dents)
{
    public string Name { get; } = name;

    public bool Dents { get; } = dents;

    public List<double> World { get; } = [];

    public List<double> Drawing { get; } = [];

    /// <summary>
    /// One entry per kept round, whereas World and Drawing hold one per frame.
    /// </summary>
    public List<int> Writes { get; } = [];

    public void Add(double[] world, double[] drawing, int writes)
    {
        World.AddRange(world);
        Drawing.AddRange(drawing);
        Writes.Add(writes);
    }

    public static string Describe(double[] world, double[] drawing, bool drawn)
    {
        var text = $"frame {Percentiles(world)}";
        return drawn ? $"{text}  drawing {Percentiles(drawing)}" : text;
    }

    private static string Percentiles(double[] times)
    {
        // Picks samples by index without interpolating: 900 times give sorted[450], sorted[855]
        // and sorted[899]. An empty array would throw, but frames and rounds are at least 1.
        var sorted = times.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"median {sorted[sorted.Length / 2],6:F3} ms, 95th {sorted[sorted.Length * 95 / 100],6:F3} ms, worst {sorted[^1],7:F3} ms");
    }
}
