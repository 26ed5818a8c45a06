/*
 * Opens the Raylib window, connects the world's input, text measuring and rendering settings to
 * it, and runs frames until something asks to stop. Run owns the window and the objects tied to
 * it, and starts the session once the world is wired up. RunFrames then repeats simulate, draw,
 * capture, present and sound in that fixed order.
 */
using Raylib_cs;
using Velkor.Desktop.Audio;
using Velkor.Desktop.Input;
using Velkor.Desktop.Rendering;
using Velkor.Desktop.UI;
using Velkor.Engine;
using Velkor.Engine.Application;
using Velkor.Engine.Audio;
using Velkor.Engine.Input;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Hosting;

/// <summary>
/// The windowed frame loop: each frame reports the window size, runs the world's frame (which
/// samples the window's input), draws the result, saves a screenshot on the last frame when
/// asked and whenever F12 is pressed, presents, and hands the voices to the audio device.
/// </summary>
public static class WindowLoop
{
    public const string Title = "Velkor";

    /// <summary>
    /// Returns false when the window cannot be opened or the requested last-frame screenshot cannot
    /// be saved, and true for other normal endings.
    /// </summary>
    public static bool Run(World world, IPlaySession session, DesktopOptions options, CancellationToken stop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Timed runs (tests, screenshots) go as fast as they can; interactive ones follow the display.
        Raylib.SetConfigFlags(options.Frames is null ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        // Raylib reads the configuration flags when it creates the window, so they have to be set
        // before this call.
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window. Is a display available (DISPLAY set, or run under xvfb-run)?");
            return false;
        }
        try
        {
            // Raylib closes the window on Escape by default; without an exit key, Escape stays an
            // ordinary key for the world.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Frames is null) Raylib.SetTargetFPS(60);
            // These are disposed in reverse order when the try block is left, before the finally
            // block closes the window they were opened for.
            using var fonts = FontProvider.Load();
            using var renderer = new FrameRenderer(fonts);
            using var audio = AudioBridge.Open();
            using var windowInput = new RaylibWindowInput();
            world.GetSystem<InputSystem>().Source = new InputBridge(windowInput);
            world.GetSystem<UISystem>().TextMeasurer = new FontTextMeasurer(fonts);
            world.GetSystem<RenderSettings>().HostServesRenderRequests = true;
            // The session may read the screen size as it starts, so the size is set before Start
            // and not just in the frame loop.
            FrameSetup.SetScreenSize(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            session.Start(world);
            return RunFrames(world, session, renderer, audio, options, stop);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool RunFrames(World world, IPlaySession session, FrameRenderer renderer, AudioBridge audio, DesktopOptions options, CancellationToken stop)
    {
        var settings = world.GetSystem<RenderSettings>();
        var sound = world.GetSystem<AudioSystem>();
        for (var frame = 1; ; frame++)
        {
            // Stop requests are looked at between frames, so a frame that has begun is completed.
            if (Raylib.WindowShouldClose() || stop.IsCancellationRequested || AppInfo.Current.IsQuitRequested || session.HasEnded) return true;
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            FrameSetup.SetScreenSize(world, width, height);
            world.RunFrame();
            // Taken even when nothing is drawn for lack of window area, so requests do not pile up
            // from frame to frame.
            var requests = settings.TakeRenderRequests();
            Raylib.BeginDrawing();
            if (width > 0 && height > 0) renderer.Draw(world, requests, width, height);
            if (options.ScreenshotFolder is { } folder && world.GetSystem<InputSystem>().WasPressed(Key.F12)) Screenshot.Save(Screenshot.NextPath(folder));
            // Without a frame limit, comparing with null is false, so no frame is the last. With
            // Frames at 3, the third pass is.
            var last = frame == options.Frames;
            // True unless this is the last frame, a path was given and saving failed. It runs
            // before EndDrawing, while the finished picture is still in the buffer being drawn.
            var saved = !last || options.ScreenshotPath is not { } path || Screenshot.Save(path);
            // Besides presenting, this polls the window's events, so it runs even for a frame with
            // nothing drawn.
            Raylib.EndDrawing();
            audio.Update(sound);
            if (last) return saved;
        }
    }
}
