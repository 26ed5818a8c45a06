using Velkor.Desktop.Scenes;
using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The results screen previews in a real window: a win and a loss with spectating offered at
/// both screen sizes (not blank, the outcome in large bright glyphs where the engine lays it
/// out, the place card dark, the exit button in Mayhem's accent), and the race banner, the
/// observer page and the end-game page. Needs a display (xvfb-run in CI).
/// </summary>
public class ResultsScreenshotTests
{
    public static TheoryData<string, string, int, int> Shots()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var (scene, buttons) in new[] { (ResultsPreviewScenes.Won, "ExitOnly"), (ResultsPreviewScenes.Lost, "ExitAndSpectate") })
        {
            data.Add(scene, buttons, 1280, 720);
            data.Add(scene, buttons, 1920, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_results_read_on_screen(string scene, string buttons, int width, int height)
    {
        Assert.Contains(scene, SceneCatalog.Names);
        var image = WindowShot.Take(scene, width, height);
        var (outcome, place, exit) = Places(scene, buttons, width, height);

        WindowShot.AssertNotBlank(image, $"{scene} at {width}x{height}");

        var bright = WindowShot.Count(image, outcome, (r, g, b) => r > 225 && g > 225 && b > 225);
        Assert.True(bright > outcome.Width * outcome.Height * 0.02f, $"the outcome should show large bright glyphs in {outcome}, found {bright} bright pixels");

        // Low on the card, below its value, only the card shows.
        var (pr, pg, pb) = WindowShot.Pixel(image, (int)(place.X + place.Width * 0.1f), (int)(place.Y + place.Height * 0.92f));
        Assert.True(pr + pg + pb < 200, $"the place card should be dark, it is ({pr},{pg},{pb})");

        // Left of the caption, where only the button's face shows.
        var (er, eg, eb) = WindowShot.Pixel(image, (int)(exit.X + exit.Width * 0.04f), (int)(exit.Y + exit.Height * 0.5f));
        Assert.True(er > 200 && eg is > 40 and < 140 && eb < 110, $"the exit button should be Mayhem red, it is ({er},{eg},{eb})");
    }

    /// <summary>The other pages at the smaller size: each shows its name or line in bright type.</summary>
    [Theory]
    [InlineData(ResultsPreviewScenes.Race, "RaceWinnerName")]
    [InlineData(ResultsPreviewScenes.Observer, "ObservedName")]
    [InlineData(ResultsPreviewScenes.EndGame, "WinnerPlayerName")]
    public void The_other_pages_read_on_screen(string scene, string headline)
    {
        Assert.Contains(scene, SceneCatalog.Names);
        var image = WindowShot.Take(scene, 1280, 720);
        UIRect area;
        using (var world = WindowShot.StartedScene(scene, 1280, 720))
            area = world.FindObject(headline)!.GetComponent<RectTransform>()!.ScreenRect;

        WindowShot.AssertNotBlank(image, scene);
        var bright = WindowShot.Count(image, area, (r, g, b) => r > 225 && g > 225 && b > 225);
        Assert.True(bright > area.Width * area.Height * 0.01f, $"{headline} should show bright glyphs in {area}, found {bright} bright pixels");
    }

    /// <summary>Where the engine lays out the outcome, the place card and the shown exit button at this window size.</summary>
    private static (UIRect Outcome, UIRect Place, UIRect Exit) Places(string scene, string buttons, int width, int height)
    {
        using var world = WindowShot.StartedScene(scene, width, height);
        UIRect Rect(SceneObject obj) => obj.GetComponent<RectTransform>()!.ScreenRect;
        var exit = world.FindObject(buttons)!.Transform.Find("Exit")!.Owner;
        return (Rect(world.FindObject("EndGameStatus")!), Rect(world.FindObject("Place")!), Rect(exit));
    }
}
