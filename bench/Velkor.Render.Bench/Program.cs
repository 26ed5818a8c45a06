using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velkor.Desktop.Rendering;
using Velkor.Desktop.UI;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Render.Bench;

// Frame time of the desktop renderer against plain Raylib drawing the same meshes, in one window.
// Usage: Velkor.Render.Bench [frames] [warm-up frames] [WIDTHxHEIGHT] [folder for a PNG of each phase's last frame];
// run it under xvfb-run for software GL.
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
var warmUp = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
var size = args.Length > 2 ? args[2].Split('x') : ["1280", "720"];
var width = int.Parse(size[0], CultureInfo.InvariantCulture);
var height = int.Parse(size[1], CultureInfo.InvariantCulture);
var shots = args.Length > 3 ? args[3] : null;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Velkor render bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No window: run under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
    return 1;
}
Console.WriteLine($"GL renderer under test at {width}x{height}; {BenchScene.MeshCount} meshes of {BenchScene.CreateMesh().TriangleIndexCount / 3} triangles, lit by one sun and ambient on both sides; median of {frames} frames after {warmUp}, the four phases taking turns.");

// The phases take turns frame by frame, so that a shared machine's changing load falls on all
// of them alike; the warm-up turns let the process and the driver settle first.
var results = new List<(string Name, double Ms)>();
using (var fonts = FontProvider.Load())
using (var renderer = new FrameRenderer(fonts))
using (var worldOff = BenchScene.CreateWorld(false, false, width, height))
using (var worldGraded = BenchScene.CreateWorld(true, false, width, height))
using (var worldBlurred = BenchScene.CreateWorld(true, true, width, height))
using (var baseline = new DirectRenderer(BenchScene.CreateMesh(), BenchScene.Lighting(worldOff)))
{
    // With depth of field the scene is drawn into a small picture that is blurred and enlarged,
    // which is cheaper than drawing it at full size: the two effect phases show both sides of that.
    var phases = new (string Name, string Shot, Action Draw)[]
    {
        ("plain Raylib, lit", "plain", baseline.Draw),
        ("desktop renderer, post-processing off", "post-off", () => DrawWorld(renderer, worldOff)),
        ("  on: vignette and gain, full size", "post-graded", () => DrawWorld(renderer, worldGraded)),
        ("  on: the same and depth of field", "post-blurred", () => DrawWorld(renderer, worldBlurred)),
    };
    var times = new double[phases.Length][];
    for (var p = 0; p < phases.Length; p++) times[p] = new double[frames];
    for (var i = 0; i < warmUp + frames; i++)
    for (var p = 0; p < phases.Length; p++)
    {
        var ms = FrameMs(phases[p].Draw, shots is not null && i == warmUp + frames - 1 ? Path.Combine(shots, phases[p].Shot + ".png") : null);
        if (i >= warmUp) times[p][i - warmUp] = ms;
    }
    for (var p = 0; p < phases.Length; p++) results.Add((phases[p].Name, Median(times[p])));
}
var direct = results[0].Ms;
Raylib.CloseWindow();

foreach (var (name, ms) in results)
    Console.WriteLine($"{name,-40} {ms,8:0.00} ms  ({ms / direct:0.00}x plain)");
return 0;

void DrawWorld(FrameRenderer renderer, World world)
{
    world.RunFrame();
    renderer.Draw(world, world.GetSystem<RenderSettings>().TakeRenderRequests(), width, height);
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
