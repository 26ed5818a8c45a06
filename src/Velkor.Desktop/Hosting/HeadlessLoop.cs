using System.Diagnostics;
using Velkor.Engine;
using Velkor.Engine.Application;

namespace Velkor.Desktop.Hosting;

/// <summary>The frame loop without a window or an audio device, paced by the wall clock; no Raylib call is made.</summary>
public static class HeadlessLoop
{
    public const double FrameSeconds = 1.0 / 60;

    public static bool Run(World world, IPlaySession session, DesktopOptions options, CancellationToken stop)
    {
        FrameSetup.SetScreenSize(world, options.WindowWidth, options.WindowHeight);
        session.Start(world);
        var clock = Stopwatch.StartNew();
        for (var frame = 0; options.Frames is not { } limit || frame < limit; frame++)
        {
            if (stop.IsCancellationRequested || AppInfo.Current.IsQuitRequested || session.HasEnded) break;
            world.RunFrame();
            var wait = TimeSpan.FromSeconds((frame + 1) * FrameSeconds) - clock.Elapsed;
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
        }
        return true;
    }
}
