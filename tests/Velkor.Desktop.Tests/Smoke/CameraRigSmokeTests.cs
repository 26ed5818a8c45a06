using StbImageSharp;
using Velkor.Desktop.Scenes;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The two views of a car's camera rig in a real window: the chase view with the car in the
/// lower middle of the picture below the arena ahead, and the intro fly-in with the car in view.
/// </summary>
public class CameraRigSmokeTests
{
    private const int Width = 640;
    private const int Height = 360;

    [Fact]
    public void The_chase_view_shows_the_car_in_the_lower_middle_with_the_arena_ahead()
    {
        var image = WindowShot.Take(CameraRigScenes.ChaseName, Width, Height, frames: 30);

        AssertSkyAtTheTop(image);
        // Only the lower half: the arena's walls are a darker red of their own up at the horizon.
        var (count, centreX, centreY) = Paint(image, Height / 2);
        Assert.True(count > Width * Height / 100, $"only {count} pixels of the car's paint");
        Assert.InRange(centreX, Width / 3f, Width * 2 / 3f);
        Assert.InRange(centreY, Height * 0.55f, Height * 0.9f);
        var ahead = WindowShot.Pixel(image, Width / 2, (int)(Height * 0.45f));
        Assert.False(IsPaint(ahead) || IsSky(ahead), $"the ground ahead of the car is {ahead}");
    }

    [Fact]
    public void The_intro_shows_the_car_from_the_cinematic_camera()
    {
        var image = WindowShot.Take(CameraRigScenes.IntroName, Width, Height, frames: 400);

        AssertSkyAtTheTop(image);
        var (count, _, _) = Paint(image, 0);
        Assert.True(count > Width * Height / 100, $"only {count} pixels of the car's paint: the intro is not looking at the car");
    }

    private static void AssertSkyAtTheTop(ImageResult image)
    {
        for (var x = 0; x < Width; x += 16)
        {
            var pixel = WindowShot.Pixel(image, x, 2);
            Assert.True(IsSky(pixel), $"({x},2) is {pixel}, not sky");
        }
    }

    /// <summary>How many pixels from row <paramref name="fromRow"/> down show the car's lit paint, and their centre.</summary>
    private static (int Count, float X, float Y) Paint(ImageResult image, int fromRow)
    {
        var (count, sumX, sumY) = (0, 0L, 0L);
        for (var y = fromRow; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            if (!IsPaint(WindowShot.Pixel(image, x, y))) continue;
            count++;
            sumX += x;
            sumY += y;
        }
        return count == 0 ? (0, -1, -1) : (count, (float)sumX / count, (float)sumY / count);
    }

    private static bool IsPaint((int R, int G, int B) p) => p.R > 170 && p.G < 90 && p.B < 90;

    private static bool IsSky((int R, int G, int B) p) => p.B > 180 && p.B > p.R + 40;
}
