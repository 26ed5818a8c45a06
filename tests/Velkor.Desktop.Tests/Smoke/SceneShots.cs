using StbImageSharp;
using Velkor.Desktop.Hosting;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>Pictures of development scenes taken from the real program in a window. Needs a display; CI runs the suite under xvfb-run.</summary>
internal static class SceneShots
{
    /// <summary>Runs the program on <paramref name="scene"/> for <paramref name="frames"/> frames and reads back the window's picture.</summary>
    public static ImageResult Take(string scene, int width, int height, int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("The window smoke tests need a display and DISPLAY is not set: run the tests under xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet test");
        using var desktop = new DesktopProcess();
        var shot = Path.Combine(desktop.DataHome, "shots", $"{scene}.png");

        var result = desktop.Run("--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--window", $"{width}x{height}");

        Assert.True(result.ExitCode == DesktopProgram.ExitOk, $"exit {result.ExitCode}: {result.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
