using StbImageSharp;
using Velkor.Desktop.Scenes;
using Xunit.Abstractions;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The ColorDash grid in a real window from the chase camera: tiles of many distinct colours, the
/// doomed ones blinking in the warning slate, then gone from under the view, the void showing
/// between the tiles that stay. Measured over the picture's lower half, the floor near the car.
/// </summary>
public class ColorDashSmokeTests(ITestOutputHelper output)
{
    private const int Width = 640;
    private const int Height = 360;

    [Fact]
    public void The_chase_view_shows_the_grid_in_many_distinct_colours()
    {
        var image = WindowShot.Take(ColorDashRoundScenes.ChaseName, Width, Height, frames: 300);

        var hues = HueShares(image);
        output.WriteLine(string.Join(", ", hues.Select((share, sector) => $"{sector * 30}°: {share:P1}")));
        Assert.True(hues.Count(share => share > 0.005) >= 6, "fewer than six hues of tiles in view");
    }

    [Fact]
    public void The_doomed_tiles_blink_and_then_fall_away_leaving_the_void_between_the_tiles_that_stay()
    {
        var blink = Measure(WindowShot.Take(ColorDashRoundScenes.BlinkName, Width, Height, frames: 300));
        var fall = Measure(WindowShot.Take(ColorDashRoundScenes.FallName, Width, Height, frames: 300));

        output.WriteLine($"blink: {blink.Slate:P1} slate, {blink.Void:P1} void; fall: {fall.Slate:P1} slate, {fall.Void:P1} void");
        Assert.True(blink.Slate > 0.15, $"only {blink.Slate:P1} of the floor blinks");
        Assert.True(fall.Slate < 0.02, $"{fall.Slate:P1} of the floor still shows the warning");
        Assert.True(fall.Void > blink.Void + 0.05, $"the void shows on {fall.Void:P1} of the floor after the fall, {blink.Void:P1} before");
    }

    private static IEnumerable<(int R, int G, int B)> LowerHalf(ImageResult image)
    {
        for (var y = Height / 2; y < Height; y++)
        for (var x = 0; x < Width; x++)
            yield return image.Pixel(x, y);
    }

    /// <summary>The share of the lower half in each 30° sector of hue, counting only strong, bright colours.</summary>
    private static double[] HueShares(ImageResult image)
    {
        var sectors = new double[12];
        var all = 0;
        foreach (var (r, g, b) in LowerHalf(image))
        {
            all++;
            int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
            if (max < 120 || max - min < max / 2) continue;
            double hue = max == r ? (g - b) / (double)(max - min) : max == g ? 2 + (b - r) / (double)(max - min) : 4 + (r - g) / (double)(max - min);
            sectors[(int)((hue * 60 + 360) % 360 / 30)]++;
        }
        return [.. sectors.Select(s => s / all)];
    }

    /// <summary>Shares of the lower half: the warning's grey slate, and the void's deep violet far below.</summary>
    private static (double Slate, double Void) Measure(ImageResult image)
    {
        int slate = 0, hole = 0, all = 0;
        foreach (var (r, g, b) in LowerHalf(image))
        {
            all++;
            int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
            if (max is > 25 and < 110 && max - min < 16) slate++;
            else if (b >= r && r > g && max < 70) hole++;
        }
        return ((double)slate / all, (double)hole / all);
    }
}
