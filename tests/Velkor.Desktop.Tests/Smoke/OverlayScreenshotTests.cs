using System.Numerics;
using StbImageSharp;
using Velkor.Desktop.Scenes;
using Velkor.Desktop.UI;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;
using Velkor.Overlays;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// The minimap and the HUD markers in a real window at both screen sizes the HUD is laid out
/// for: the picture is not blank, the map's frame is dark, every car's icon shows in its owner's
/// colour where the engine puts it on the map, and the markers show in their colours where the
/// engine places them, in view and at the screen's edge. Needs a display (xvfb-run in CI).
/// </summary>
public class OverlayScreenshotTests
{
    public static TheoryData<int, int> Sizes() => new() { { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_minimap_and_the_markers_read_on_screen(int width, int height)
    {
        var image = WindowShot.Take(OverlayScene.Name, width, height);
        var expected = Expected(width, height);

        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 200, $"the overlay scene at {width}x{height} looks blank: {colours.Count} colours");

        var (r, g, b) = WindowShot.Pixel(image, (int)expected.FrameProbe.X, (int)expected.FrameProbe.Y);
        Assert.True(r + g + b < 150, $"the map's frame should be dark at {expected.FrameProbe}, it is ({r},{g},{b})");

        foreach (var (name, at, colour, inner, outer) in expected.Spots)
        {
            var found = Count(image, at, inner * expected.Scale, outer * expected.Scale, colour);
            Assert.True(found >= 6, $"{name} should show in {colour} at {at}: {found} pixels of it");
        }
        Assert.Contains(expected.Spots, s => s.Name == "marker Nova");
        Assert.Contains(expected.Spots, s => s.Name == "marker Rook" && s.At.X > width * 0.9f);
    }

    /// <summary>Each spot is a ring (inner and outer radius in reference pixels) that should show its colour.</summary>
    private sealed record Shot(Vector2 FrameProbe, float Scale, List<(string Name, Vector2 At, Color Colour, float Inner, float Outer)> Spots);

    /// <summary>Where the engine puts the map, its icons and the markers in this scene at this window size.</summary>
    private static Shot Expected(int width, int height)
    {
        using var world = WindowShot.StartedScene(OverlayScene.Name, width, height);
        var map = Minimap.Active(world)!;
        var rect = map.RectTransform.ScreenRect;
        var scale = map.GetComponentInParent<Canvas>()!.ScaleFactor;
        var centre = rect.Center;
        // The map's disc, inside its frame.
        var radius = rect.Width / 2 * MinimapPainter.MapShare;
        var spots = new List<(string, Vector2, Color, float, float)>();
        foreach (var icon in map.Icons)
        {
            if (icon.Shape != IconShape.Arrow || !map.TryPlace(icon, out var placement)) continue;
            spots.Add(($"icon of {icon.Anchor.Owner.Name}", centre + new Vector2(placement.Point.X, -placement.Point.Y) * radius, icon.Color, 0, 6));
        }

        var overlay = world.FindFirst<NavigationOverlay>()!;
        foreach (var marker in overlay.Markers)
        {
            if (!overlay.TryPlace(marker, out var placement)) continue;
            // A pin's head stands above the point it marks; at the edge the disc sits on the point. Both have a white core.
            var at = placement.OnScreen ? placement.Point - new Vector2(0, 40 * scale) : placement.Point;
            spots.Add(($"marker {marker.Label}", at, marker.Color, 7, 12));
        }
        // Down and to the left of the middle, on the frame between the map and the rim, where no icon waits.
        var probe = centre + new Vector2(-1, 1) / MathF.Sqrt(2) * (rect.Width / 2 * (1 + MinimapPainter.MapShare) / 2);
        return new Shot(probe, scale, spots);
    }

    private static int Count(ImageResult image, Vector2 at, float inner, float radius, Color colour)
    {
        var target = (R: colour.R * 255, G: colour.G * 255, B: colour.B * 255);
        var count = 0;
        for (var y = (int)(at.Y - radius); y <= (int)(at.Y + radius); y++)
        for (var x = (int)(at.X - radius); x <= (int)(at.X + radius); x++)
        {
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            var distance = Vector2.Distance(new Vector2(x, y), at);
            if (distance > radius || distance < inner) continue;
            var (r, g, b) = WindowShot.Pixel(image, x, y);
            if (MathF.Abs(r - target.R) + MathF.Abs(g - target.G) + MathF.Abs(b - target.B) < 60) count++;
        }
        return count;
    }
}
