using Velkor.Desktop.Scenes;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The spectator's view in a real window at both screen sizes the HUD is laid out for: the
/// picture is not blank, the view is the watched car's chase camera, the observer page's card is
/// dark, its Previous and Next buttons show the mode's accent and the watched player's name shows
/// bright glyphs where the engine lays it out. Needs a display (xvfb-run in CI).
/// </summary>
public class ObserverViewScreenshotTests
{
    public static TheoryData<int, int> Sizes() => new() { { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_spectator_view_reads_on_screen(int width, int height)
    {
        var image = WindowShot.Take(ObserverViewScene.Name, width, height);
        var layout = Layout(width, height);

        WindowShot.AssertNotBlank(image, $"the spectator view at {width}x{height}");

        var (r, g, b) = WindowShot.Pixel(image, (int)layout.CardProbe.X, (int)layout.CardProbe.Y);
        Assert.True(r + g + b < 200, $"the observer page's card should be dark at {layout.CardProbe}, it is ({r},{g},{b})");
        foreach (var (name, button) in new[] { ("Previous", layout.Previous), ("Next", layout.Next) })
        {
            var accent = WindowShot.Count(image, button, (r2, g2, b2) => r2 > 220 && g2 is > 60 and < 120 && b2 < 80);
            Assert.True(accent > button.Width * button.Height * 0.5f, $"{name} should show the mode's red over most of {button}, found {accent} pixels");
        }
        var bright = WindowShot.Count(image, layout.Name, (r2, g2, b2) => r2 > 225 && g2 > 225 && b2 > 225);
        Assert.True(bright > layout.Name.Width * layout.Name.Height * 0.01f, $"the watched player's name should show bright glyphs in {layout.Name}, found {bright}");
    }

    private sealed record Shot(UIRect Previous, UIRect Next, UIRect Name, System.Numerics.Vector2 CardProbe);

    /// <summary>Where the engine lays out the page at this window size; the view is the watched car's chase camera.</summary>
    private static Shot Layout(int width, int height)
    {
        using var world = WindowShot.StartedScene(ObserverViewScene.Name, width, height);
        var watched = world.FindObject(ObserverViewScene.WatchedName)!;
        Assert.Same(watched.Transform.Find(VehicleParts.Cameras)!.GetChild(0).Owner, world.MainCamera()!.Owner);
        UIRect Rect(string name) => world.FindObject(name)!.GetComponent<RectTransform>()!.ScreenRect;
        var previous = Rect(ObserverPage.PreviousName);
        var middle = Rect("Watching");
        // Between the Previous button and the name's box, where only the card shows.
        var probe = new System.Numerics.Vector2((previous.XMax + middle.X) / 2, previous.Center.Y);
        return new Shot(previous, Rect(ObserverPage.NextName), Rect("ObservedName"), probe);
    }
}
