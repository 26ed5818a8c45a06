using System.Numerics;
using StbImageSharp;
using Velkor.Desktop.Hosting;
using Velkor.Desktop.Scenes;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// A development scene's picture from the real program in a window, and the same scene built
/// headless at that window size, so a test can ask the engine where things are. Needs a display.
/// </summary>
internal static class WindowShot
{
    /// <summary>Runs the program on <paramref name="scene"/> for <paramref name="frames"/> frames and reads back the window's picture.</summary>
    public static ImageResult Take(string scene, int width, int height, int frames = 30)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("A window smoke test needs a display and DISPLAY is not set: run the tests under xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet test");
        using var desktop = new DesktopProcess();
        var shot = Path.Combine(desktop.DataHome, "shots", $"{scene}-{width}x{height}.png");

        var result = desktop.Run("--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--window", $"{width}x{height}");

        Assert.True(result.ExitCode == DesktopProgram.ExitOk, $"exit {result.ExitCode}: {result.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    /// <summary>The scene built and run for one frame in a window of that size, without drawing it.</summary>
    public static World StartedScene(string name, int width, int height)
    {
        var world = new World(new ManualTimeSource());
        world.GetSystem<RenderSettings>().SetScreenSize(width, height);
        SceneCatalog.RegisterAll(world.Scenes);
        world.Start(name);
        world.Step(1 / 60.0);
        return world;
    }

    /// <summary>The screen rectangle around a world box, clipped to a window of that size.</summary>
    public static UIRect ScreenArea(Camera camera, Bounds bounds, int width, int height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var sign = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            var p = camera.WorldToScreenPoint(bounds.Center + bounds.Extents * sign);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        min = Vector2.Clamp(min, Vector2.Zero, new Vector2(width - 1, height - 1));
        max = Vector2.Clamp(max, Vector2.Zero, new Vector2(width - 1, height - 1));
        return UIRect.FromMinMax(min, max);
    }

    /// <summary>How many pixels of <paramref name="area"/> (within the picture) pass <paramref name="test"/>.</summary>
    public static int Count(ImageResult image, UIRect area, Func<int, int, int, bool> test)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)area.Y); y < Math.Min(image.Height, (int)area.YMax); y++)
        for (var x = Math.Max(0, (int)area.X); x < Math.Min(image.Width, (int)area.XMax); x++)
        {
            var (r, g, b) = Pixel(image, x, y);
            if (test(r, g, b)) count++;
        }
        return count;
    }

    /// <summary>How many different colours the picture holds: a blank or flat one holds few.</summary>
    public static int ColourCount(ImageResult image)
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return colours.Count;
    }

    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Fails when the picture has too few colours to be more than a cleared screen.</summary>
    public static void AssertNotBlank(ImageResult image, string what)
    {
        var colours = ColourCount(image);
        Assert.True(colours > 200, $"{what} looks blank: {colours} colours");
    }
}
