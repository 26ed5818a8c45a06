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
Console.WriteLine($"GL renderer under test at {width}x{height}; {BenchScene.MeshCount} meshes of {BenchScene.CreateMesh().TriangleIndexCount / 3} triangles; median of {frames} frames after {warmUp}.");

// Two rounds, reporting the second, so that no phase pays for the process's or the driver's warm-up.
var results = new List<(string Name, double Ms)>();
using (var fonts = FontProvider.Load())
using (var renderer = new FrameRenderer(fonts))
using (var baseline = new DirectRenderer(BenchScene.CreateMesh()))
{
    for (var round = 0; round < 2; round++)
    {
        results.Clear();
        results.Add(("plain Raylib", MedianFrameMs("plain", baseline.Draw)));
        foreach (var post in new[] { false, true })
        {
            using var world = BenchScene.CreateWorld(post, width, height);
            results.Add(($"desktop renderer, post-processing {(post ? "on" : "off")}", MedianFrameMs(post ? "post-on" : "post-off", () =>
            {
                world.RunFrame();
                renderer.Draw(world, world.GetSystem<RenderSettings>().TakeRenderRequests(), width, height);
            })));
        }
    }
}
var direct = results[0].Ms;
Raylib.CloseWindow();

foreach (var (name, ms) in results)
    Console.WriteLine($"{name,-40} {ms,8:0.00} ms  ({ms / direct:0.00}x plain)");
return 0;

double MedianFrameMs(string phase, Action draw)
{
    var times = new double[frames];
    for (var i = 0; i < warmUp + frames; i++)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        if (shots is not null && i == warmUp + frames - 1) Screenshot.Save(Path.Combine(shots, phase + ".png"));
        Raylib.EndDrawing();
        if (i >= warmUp) times[i - warmUp] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    Array.Sort(times);
    return times[frames / 2];
}
