using StbImageSharp;
using Velkor.Desktop.Scenes;
using Velkor.Engine.UI;
using Xunit.Abstractions;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The FaceToFace track in a real window: seen from high over its lower end and from a car's
/// chase camera on the straight, the picture's lower half shows the dark asphalt with the red of its kerbs
/// and the blue of its walls' caps and gate, not a bare floor. Needs a display (xvfb-run in CI).
/// </summary>
public class FaceToFaceTrackSmokeTests(ITestOutputHelper output)
{
    private const int Width = 640;
    private const int Height = 360;

    [Theory]
    [InlineData(FaceToFaceTrackScenes.TrackName, 0.08)]
    [InlineData(FaceToFaceTrackScenes.ChaseName, 0.3)]
    public void The_track_shows_asphalt_kerbs_and_the_blue_of_its_walls_and_gates(string scene, double asphalt)
    {
        var image = WindowShot.Take(scene, Width, Height, frames: 120);
        WindowShot.AssertNotBlank(image, scene);
        // The lower half, below the sky.
        var ground = new UIRect(0, Height / 2, Width, Height / 2);

        var grey = Share(image, ground, (r, g, b) => r is > 35 and < 80 && Math.Abs(r - g) < 12 && b - r is >= 0 and < 28);
        var red = Share(image, ground, (r, g, b) => r > 180 && g < 90 && b < 90);
        var blue = Share(image, ground, (r, g, b) => b > 200 && r < 120 && g is > 120 and < 230);
        output.WriteLine($"{scene}: asphalt {grey:P1}, kerb red {red:P2}, blue {blue:P2}");
        Assert.True(grey > asphalt, $"only {grey:P1} of {scene} is asphalt");
        Assert.True(red > 0.002, $"no kerbs in {scene}");
        Assert.True(blue > 0.002, $"no blue walls or gates in {scene}");
    }

    private static double Share(ImageResult image, UIRect area, Func<int, int, int, bool> test) =>
        WindowShot.Count(image, area, test) / (double)(area.Width * area.Height);
}
