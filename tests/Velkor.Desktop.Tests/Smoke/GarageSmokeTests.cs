/*
 * Drives the running program along the path GarageLayout measured, and compares its photographs
 * with the rectangles found there. Each step clicks through ShotWindow, then ShotWhen keeps taking
 * photographs until a condition holds, so page changes need no fixed delays. Flat UI colours are
 * compared channel by channel through Pixel and Near, while lit car paint is judged by hue through
 * Shows, PaintShare and Hue. The clicks must stay in GarageLayout's order, because each rectangle
 * is valid only on the page that the earlier clicks opened.
 */
using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Velkor.Desktop.Hosting;
using Velkor.Desktop.Rendering;
using Velkor.Engine.UI;
using EngineColor = Velkor.Engine.Mathematics.Color;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The real game in a real window: its garage pages are photographed with F12 and read back,
/// and the pages are changed by real clicks through the X server. The Home page shows the car
/// on its stand, the Vehicles page its cards with pictures before and after a class filter, and
/// the Showroom the chosen car with its Buy button. The photographs are kept beside the test
/// binaries, in smoke-screenshots. Needs a display and xdotool; CI runs under xvfb-run.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class GarageSmokeTests
{
    /// <summary>
    /// Applies to each wait separately: the log line after an F12, the retries of one ShotWhen and
    /// the program's exit.
    /// </summary>
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);

    private static readonly EngineColor Sprite = EngineColor.ParseHtmlOrWhite("#E8412C");
    private static readonly EngineColor Bulwark = EngineColor.ParseHtmlOrWhite("#D9A21B");
    private static readonly EngineColor Vortex = EngineColor.ParseHtmlOrWhite("#00B3A4");
    private static readonly EngineColor Cyan = EngineColor.FromBytes(0, 229, 255);
    private static readonly EngineColor FilterPressed = EngineColor.ParseHtmlOrWhite("#E4FF00");
    private static readonly EngineColor Gold = new(1f, 0.74f, 0.16f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_garage_pages_show_the_cars_and_answer_real_clicks(int width, int height)
    {
        // A missing display fails the test rather than passing it silently.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("The garage smoke test needs a display and DISPLAY is not set: run the tests under xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet test");
        // The same width and height go to the --window argument below; otherwise the measured
        // rectangles would not match the photographs.
        var layout = GarageLayout.For(width, height);
        using var desktop = new DesktopProcess();
        desktop.SeedReturningPlayer("garage");
        using var program = desktop.Start("--window", $"{width}x{height}", "--profile", "garage");
        var window = new ShotWindow(desktop, program, "garage", $"garage-{width}x{height}");

        var home = window.ShotWhen("home", image => Near(Pixel(image, layout.GarageAccent.Center), Cyan), "the Home page uncovered");
        AssertNotBlank(home);
        AssertShows(home, layout.HomeCar, Sprite, "the Sprite on the home stand");

        window.Click(layout.GarageButton.Center);
        // The sample sits 0.35 of the width right of the centre, 85% of the way across the button
        // and away from the pointer after a click on the centre. The picture is checked as well,
        // because the filter's colour alone does not show that the cards are drawn.
        var list = window.ShotWhen("vehicles", image => Near(Pixel(image, layout.AllFilter.Center + new Vector2(layout.AllFilter.Width * 0.35f, 0)), FilterPressed)
                                                      && Shows(image, layout.FirstPictureBeforeFilter, Sprite), "the Vehicles page with its pictures");
        AssertNotBlank(list);

        window.Click(layout.BFilter.Center);
        var filtered = window.ShotWhen("vehicles-class-B", image => Near(Pixel(image, layout.BFilter.Center + new Vector2(layout.BFilter.Width * 0.35f, 0)), FilterPressed),
            "the B filter pressed");
        AssertNotBlank(filtered);
        // Checked before the indexing below, so a different number of cards is reported as a count
        // and not as an index error.
        Assert.Equal(2, layout.PicturesAfterFilter.Length);
        AssertShows(filtered, layout.PicturesAfterFilter[0], Bulwark, "the Bulwark first after the B filter");
        AssertShows(filtered, layout.PicturesAfterFilter[1], Vortex, "the Vortex second after the B filter");

        window.Click(layout.FirstCardAfterFilter.Center);
        // Samples 8 pixels in from the left edge at mid height, away from the middle of the
        // button.
        var buyFace = new Vector2(layout.BuyButton.X + 8, layout.BuyButton.Center.Y);
        var showroom = window.ShotWhen("showroom", image => Near(Pixel(image, buyFace), Gold) && Shows(image, layout.ShowroomCar, Bulwark), "the Showroom with the Bulwark");
        AssertNotBlank(showroom);

        Assert.Equal(DesktopProgram.ExitOk, program.Interrupt(StepTimeout));
    }

    /// <summary>
    /// Truncates to whole pixels and clamps to the image, so a point outside reads the nearest edge
    /// pixel instead of indexing past the data.
    /// </summary>
    private static (int R, int G, int B) Pixel(ImageResult image, Vector2 at) =>
        image.Pixel(Math.Clamp((int)at.X, 0, image.Width - 1), Math.Clamp((int)at.Y, 0, image.Height - 1));

    /// <summary>Close to a UI colour; the slack takes in the tint of a button under the pointer.</summary>
    private static bool Near((int R, int G, int B) pixel, EngineColor color)
    {
        // Brings the colour to the 0 to 255 scale of the pixel. For Cyan (0, 229, 255) the check
        // accepts red up to 14, green 215 to 243 and blue from 241.
        var expected = ColorConversion.ToRaylib(color);
        return Math.Abs(pixel.R - expected.R) <= 14 && Math.Abs(pixel.G - expected.G) <= 14 && Math.Abs(pixel.B - expected.B) <= 14;
    }

    /// <summary>A screen that shows a picture: many colours over a wide range of brightness.</summary>
    private static void AssertNotBlank(ImageResult image)
    {
        var colours = new HashSet<int>();
        int darkest = 255, brightest = 0;
        // Steps by three because ShotWhen loads the photographs as RGB without alpha.
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            colours.Add((r << 16) | (g << 8) | b);
            var light = (r + g + b) / 3;
            darkest = Math.Min(darkest, light);
            brightest = Math.Max(brightest, light);
        }
        Assert.True(colours.Count > 500 && brightest - darkest > 150, $"{colours.Count} colours, brightness {darkest}..{brightest}");
    }

    private static void AssertShows(ImageResult image, UIRect area, EngineColor paint, string what) =>
        Assert.True(Shows(image, area, paint), $"{what}: {PaintShare(image, area, paint):P1} of {area} is in its paint's hue");

    /// <summary>
    /// For an area of 200 by 100, PaintShare samples about 120 by 60 pixels, so more than about 576
    /// of those 7200 must match.
    /// </summary>
    private static bool Shows(ImageResult image, UIRect area, EngineColor paint) => PaintShare(image, area, paint) > 0.08;

    /// <summary>The share of the middle of <paramref name="area"/> whose pixels have the paint's hue, whatever the light.</summary>
    private static float PaintShare(ImageResult image, UIRect area, EngineColor paint)
    {
        var target = Hue(paint.R, paint.G, paint.B);
        int hits = 0, total = 0;
        // Leaves out a fifth of the area on each side, where a box around a car holds more
        // background.
        for (var y = (int)(area.Y + area.Height * 0.2f); y < (int)(area.Y + area.Height * 0.8f); y++)
        for (var x = (int)(area.X + area.Width * 0.2f); x < (int)(area.X + area.Width * 0.8f); x++)
        {
            // Pixels off the image don't enter the total, so a box partly outside is judged by its
            // visible part.
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            total++;
            var (r, g, b) = image.Pixel(x, y);
            float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
            // Dark or greyish pixels have no dependable hue. They stay in the total but can't be
            // hits: (200, 150, 140) has a saturation of 0.3 and is passed over.
            if (max < 60 || (max - min) / max < 0.35f) continue;
            var difference = Math.Abs(Hue(r / 255f, g / 255f, b / 255f) - target);
            // Hue is a circle: 355 and 5 differ by 350 one way and 10 the other, and the 10 counts
            // as a match.
            if (Math.Min(difference, 360 - difference) < 16) hits++;
        }
        return total == 0 ? 0 : hits / (float)total;
    }

    /// <summary>
    /// Hue in degrees, from 0 up to but not including 360. Grey gives 0, the same as pure red, so
    /// PaintShare drops greyish pixels before calling it.
    /// </summary>
    private static float Hue(float r, float g, float b)
    {
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), span = max - min;
        if (span <= 0) return 0;
        // The largest channel picks the sector. With red largest the value can be negative: (255,
        // 0, 51) gives -0.2, or -12 degrees, which adding 360 turns into 348.
        var hue = max == r ? (g - b) / span % 6 : max == g ? (b - r) / span + 2 : (r - g) / span + 4;
        return (hue * 60 + 360) % 360;
    }

    /// <summary>The program's window, moved to the screen's top-left corner: real clicks, and F12 photographs read back.</summary>
    private sealed class ShotWindow
    {
        private readonly RunningDesktop _program;
        private readonly string _window;
        private readonly string _folder;
        private readonly string _keepAs;
        /// <summary>
        /// Must keep step with the number in the program's own file names, so every F12 has to go
        /// through Shoot.
        /// </summary>
        private int _shots;

        public ShotWindow(DesktopProcess desktop, RunningDesktop program, string profile, string keepAs)
        {
            _program = program;
            _keepAs = keepAs;
            _folder = Path.Combine(desktop.DataHome, "velkor", "profiles", profile, Screenshot.FolderName);
            // The search waits for the window to appear; if several ids are printed, the first is
            // used.
            _window = Xdotool.Run("search", "--sync", "--pid", program.ProcessId.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            // At the origin a 1920 by 1080 window fits wholly on a screen of that size, so every
            // click lands on it.
            Xdotool.Run("windowmove", "--sync", _window, "0", "0");
        }

        public void Click(Vector2 at)
        {
            // The pointer moves first because the click carries no position and lands wherever the
            // pointer is.
            Xdotool.Run("mousemove", "--window", _window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
            Xdotool.Run("click", "1");
        }

        /// <summary>Photographs the window until the picture passes <paramref name="ready"/>, and keeps that one.</summary>
        public ImageResult ShotWhen(string name, Func<ImageResult, bool> ready, string what)
        {
            var deadline = DateTime.UtcNow + StepTimeout;
            while (true)
            {
                var path = Shoot();
                var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
                if (ready(image))
                {
                    Keep(path, name);
                    return image;
                }
                // The deadline is checked after a photograph has been judged, so at least one is
                // always tried and there is a last one to keep.
                if (DateTime.UtcNow > deadline)
                {
                    Keep(path, name + "-failed");
                    Assert.Fail($"no photograph showed {what} within {StepTimeout.TotalSeconds} s; the last one is kept as {_keepAs}-{name}-failed.png");
                }
            }
        }

        private string Shoot()
        {
            // The counter rises before use, so the first file expected is velkor-0001.png.
            var path = Path.Combine(_folder, $"velkor-{++_shots:D4}.png");
            Xdotool.Run("key", "--window", _window, "F12");
            // The line naming this exact path signals that the file is saved; reading earlier
            // could find it missing or incomplete.
            _program.WaitForLine($"Saved a screenshot to '{path}'", StepTimeout);
            return path;
        }

        private void Keep(string path, string name)
        {
            // The size is part of _keepAs, as in garage-1280x720-home.png, so the two runs don't
            // overwrite each other, while a repeated run replaces its own pictures.
            var kept = Path.Combine(AppContext.BaseDirectory, "smoke-screenshots", $"{_keepAs}-{name}.png");
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.Copy(path, kept, overwrite: true);
        }
    }
}
