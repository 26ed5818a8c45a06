using Velkor.Desktop.Scenes;
using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The round HUD previews in a real window at both screen sizes the HUD is laid out for: the
/// picture is not blank, the mode's name tag sits dark in its corner, and the large value that
/// matters in each pose (the countdown's number, the phase or race timer, the race place and status, the round banner)
/// shows bright glyphs where the engine lays it out. Needs a display (xvfb-run in CI).
/// </summary>
public class HudScreenshotTests
{
    public static TheoryData<string, string, int, int> Shots()
    {
        var data = new TheoryData<string, string, int, int>();
        (string Scene, string Headline)[] scenes =
        [
            ("hud-mayhem-countdown", "Number"),
            ("hud-mayhem-round", "PhaseTimer"),
            ("hud-facetoface-countdown", "Number"),
            ("hud-facetoface-round", "RaceEndTimer"),
            ("hud-facetoface-round", FaceToFaceHud.PlaceValueName),
            ("hud-facetoface-round", FaceToFaceHud.StatusValueName),
            ("hud-colordash-countdown", "Number"),
            ("hud-colordash-round", "RoundAlert"),
        ];
        foreach (var (scene, headline) in scenes)
        {
            data.Add(scene, headline, 1280, 720);
            data.Add(scene, headline, 1920, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_hud_reads_on_screen(string scene, string headline, int width, int height)
    {
        Assert.Contains(scene, SceneCatalog.Names);
        var image = WindowShot.Take(scene, width, height);
        var (tag, value) = Places(scene, headline, width, height);

        WindowShot.AssertNotBlank(image, $"{scene} at {width}x{height}");

        // Right of the tag's text, where only the card shows.
        var (r, g, b) = WindowShot.Pixel(image, (int)(tag.XMax - tag.Width * 0.08f), (int)(tag.Y + tag.Height * 0.5f));
        Assert.True(r + g + b < 260, $"the mode tag's card should be dark at the top left, it is ({r},{g},{b})");

        var bright = WindowShot.Count(image, value, (r2, g2, b2) => r2 > 225 && g2 > 225 && b2 > 225);
        Assert.True(bright > value.Width * value.Height * 0.01f, $"{headline} should show large bright glyphs in {value}, found {bright} bright pixels");
    }

    /// <summary>Where the engine lays out the mode tag and the headline value at this window size.</summary>
    private static (UIRect Tag, UIRect Value) Places(string scene, string headline, int width, int height)
    {
        using var world = WindowShot.StartedScene(scene, width, height);
        UIRect Rect(string name) => world.FindObject(name)!.GetComponent<RectTransform>()!.ScreenRect;
        return (Rect("ModeTag"), Rect(headline));
    }
}
