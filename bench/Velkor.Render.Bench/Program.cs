using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velkor.Bench.Mayhem;
using Velkor.Desktop.Rendering;
using Velkor.Desktop.UI;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Render.Bench;

// Frame time of the desktop renderer against plain Raylib drawing the same meshes, in one window.
// Usage: Velkor.Render.Bench [arena] [frames] [warm-up frames] [WIDTHxHEIGHT] [folder for a PNG of each phase's last frame];
// run it under xvfb-run for software GL.
var arena = args.Length > 0 && args[0] == "arena";
var rest = arena ? args[1..] : args;
var frames = rest.Length > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 300;
var warmUp = rest.Length > 1 ? int.Parse(rest[1], CultureInfo.InvariantCulture) : 60;
var size = rest.Length > 2 ? rest[2].Split('x') : ["1280", "720"];
var width = int.Parse(size[0], CultureInfo.InvariantCulture);
var height = int.Parse(size[1], CultureInfo.InvariantCulture);
var shots = rest.Length > 3 ? rest[3] : null;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Velkor render bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No window: run under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
    return 1;
}

var results = new List<(string Name, double Ms)>();
var logged = new LoggedProblems();
Log.AddSink(logged);
using (var fonts = FontProvider.Load())
using (var renderer = new FrameRenderer(fonts))
{
    if (arena) await RunArena(renderer, fonts);
    else RunSpheres(renderer);
}
Raylib.CloseWindow();
Log.RemoveSink(logged);

var direct = results[0].Ms;
foreach (var (name, ms) in results)
    Console.WriteLine($"{name,-48} {ms,8:0.00} ms  ({ms / direct:0.00}x plain)");
logged.PrintTo(Console.Error);
return 0;

void RunSpheres(FrameRenderer renderer)
{
    using var worldOff = BenchScene.CreateWorld(false, false, width, height);
    using var worldGraded = BenchScene.CreateWorld(true, false, width, height);
    using var worldBlurred = BenchScene.CreateWorld(true, true, width, height);
    worldOff.RunFrame();
    using var baseline = new DirectRenderer(worldOff, width, height);
    Console.WriteLine($"GL renderer under test at {width}x{height}; {baseline.MeshCount} meshes of {baseline.TriangleCount} triangles in all, lit by one sun and ambient on both sides; median of {frames} frames after {warmUp}, the four phases taking turns.");
    // With depth of field the scene is drawn into a small picture that is blurred and enlarged,
    // which is cheaper than drawing it at full size: the two effect phases show both sides of that.
    Measure(() =>
    {
        worldOff.RunFrame();
        worldGraded.RunFrame();
        worldBlurred.RunFrame();
    },
    [
        ("plain Raylib, lit", "plain", baseline.Draw),
        ("desktop renderer, post-processing off", "post-off", () => DrawWorld(renderer, worldOff, true)),
        ("  on: vignette and gain, full size", "post-graded", () => DrawWorld(renderer, worldGraded, true)),
        ("  on: the same and depth of field", "post-blurred", () => DrawWorld(renderer, worldBlurred, true)),
    ]);
}

async Task RunArena(FrameRenderer renderer, FontProvider fonts)
{
    using var match = await ArenaWorld.StartAsync(fonts, width, height, logged);
    using var baseline = new DirectRenderer(match.World, width, height);
    Console.WriteLine($"GL renderer under test at {width}x{height}; the game client in a Mayhem round with {RingCourse.Places} cars driving, " +
        $"{baseline.MeshCount} meshes of {baseline.TriangleCount} triangles in all as the plain side collected them once; " +
        $"median of {frames} frames after {warmUp}, the phases taking turns, one game frame before each turn (not timed).");
    // The desktop side draws the live round: the HUD, the minimap and the markers over the arena,
    // through the arena's grade and the death vignette, and in the last phase the results blur too.
    Measure(match.Frame,
    [
        ("plain Raylib, lit, the arena's meshes", "arena-plain", baseline.Draw),
        ("desktop renderer: round, HUD, minimap, effects", "arena-desktop", () => DrawWorld(renderer, match.World, true)),
        ("  and the results blur", "arena-blurred", () =>
        {
            match.ResultsBlur = true;
            DrawWorld(renderer, match.World, false);
            match.ResultsBlur = false;
        }),
    ]);
}

// The phases take turns frame by frame, so that a shared machine's changing load falls on all
// of them alike; the warm-up turns let the process and the driver settle first.
void Measure(Action beforeTurn, (string Name, string Shot, Action Draw)[] phases)
{
    var times = new double[phases.Length][];
    for (var p = 0; p < phases.Length; p++) times[p] = new double[frames];
    for (var i = 0; i < warmUp + frames; i++)
    {
        beforeTurn();
        for (var p = 0; p < phases.Length; p++)
        {
            var shot = shots is not null && i == warmUp + frames - 1 ? Path.Combine(shots, phases[p].Shot + ".png") : null;
            var ms = FrameMs(phases[p].Draw, shot);
            if (i >= warmUp) times[p][i - warmUp] = ms;
        }
    }
    for (var p = 0; p < phases.Length; p++) results.Add((phases[p].Name, Median(times[p])));
}

// Only the timed draws count: the world's frames run between them. The first draw of a world frame serves its render requests.
void DrawWorld(FrameRenderer renderer, World world, bool firstOfFrame)
{
    var requests = firstOfFrame ? world.GetSystem<RenderSettings>().TakeRenderRequests() : [];
    renderer.Draw(world, requests, width, height);
}

static double FrameMs(Action draw, string? shot)
{
    var start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    draw();
    if (shot is not null) Screenshot.Save(shot);
    Raylib.EndDrawing();
    return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

static double Median(double[] times)
{
    Array.Sort(times);
    return times[times.Length / 2];
}
