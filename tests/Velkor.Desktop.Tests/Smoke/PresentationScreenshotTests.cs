using System.Numerics;
using Velkor.Desktop.Scenes;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The presentation in a real window: the rivals' tags read over their cars with the NOS gauge
/// part full, the mode description reads over the arena, and the results stand over the round's
/// frozen last picture rather than over black. Needs a display (xvfb-run in CI).
/// </summary>
public class PresentationScreenshotTests
{
    public static TheoryData<int, int> Sizes() => new() { { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_rivals_tag_shows_its_name_and_the_nos_gauge_its_charge(int width, int height)
    {
        var image = WindowShot.Take(PresentationScenes.TagsName, width, height);
        WindowShot.AssertNotBlank(image, $"{PresentationScenes.TagsName} at {width}x{height}");

        using var world = WindowShot.StartedScene(PresentationScenes.TagsName, width, height);
        var camera = world.MainCamera()!;
        foreach (var tag in world.FindAll<PlayerBillboard>().Where(t => t.Owner.ActiveInHierarchy))
        {
            var label = tag.nameLabels[0];
            // The name's band of the tag, in metres.
            var size = new Vector2(VehicleBillboard.Size.X, VehicleBillboard.Size.Y * 0.55f) * tag.Transform.LossyScale.X;
            var centre = label.Transform.Position;
            var area = WindowShot.ScreenArea(camera, new Bounds(centre, new Vector3(size.X, size.Y, 0.01f)), width, height);
            // The tags are drawn with the 3D picture, which Balanced renders at a lower resolution
            // on large screens: the glyphs come out light grey rather than white.
            var bright = WindowShot.Count(image, area, (r, g, b) => r > 180 && g > 180 && b > 180);
            Assert.True(bright > 20, $"the tag '{label.Text}' should show bright glyphs in {area}, found {bright}");
        }

        var fill = world.FindObject(NosGaugeHud.ObjectName)!.Transform.Find("Track")!.Find("Fill")!.Owner.GetComponent<RectTransform>()!.ScreenRect;
        static bool Red((int R, int G, int B) p) => p.R > 200 && p.G < 130 && p.B < 110;
        var y = (int)fill.Center.Y;
        Assert.True(Red(WindowShot.Pixel(image, (int)(fill.X + fill.Width * 0.3f), y)), "the gauge should be lit up to its charge");
        Assert.False(Red(WindowShot.Pixel(image, (int)(fill.X + fill.Width * 0.9f), y)), "the gauge should be dark beyond its charge");
    }

    [Fact]
    public void The_mode_description_reads_over_the_arena()
    {
        var image = WindowShot.Take(PresentationScenes.DescriptionName, 1280, 720);
        WindowShot.AssertNotBlank(image, PresentationScenes.DescriptionName);
        using var world = WindowShot.StartedScene(PresentationScenes.DescriptionName, 1280, 720);
        foreach (var line in new[] { "Rule 1", "Rule 4" })
        {
            var area = world.FindObject(line)!.GetComponent<RectTransform>()!.ScreenRect;
            // The tags are drawn with the 3D picture, which Balanced renders at a lower resolution
            // on large screens: the glyphs come out light grey rather than white.
            var bright = WindowShot.Count(image, area, (r, g, b) => r > 180 && g > 180 && b > 180);
            Assert.True(bright > area.Width * area.Height * 0.01f, $"{line} should show bright glyphs in {area}, found {bright}");
        }
    }

    [Fact]
    public void The_results_stand_over_the_frozen_picture_of_the_round()
    {
        var image = WindowShot.Take(ResultsPreviewScenes.Frozen, 1280, 720, frames: 40);
        WindowShot.AssertNotBlank(image, ResultsPreviewScenes.Frozen);
        // Above the results' ribbon only the still shows, darkened by the background: the arena's sky, not black.
        var (r, g, b) = WindowShot.Pixel(image, 640, 30);
        Assert.True(r + g + b > 90 && b > r, $"the frozen sky should show above the results, it is ({r},{g},{b})");
    }
}
