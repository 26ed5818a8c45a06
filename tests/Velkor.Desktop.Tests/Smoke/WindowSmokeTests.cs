using System.Numerics;
using StbImageSharp;
using Velkor.Desktop.Rendering;
using Velkor.Desktop.Scenes;
using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using EngineColor = Velkor.Engine.Mathematics.Color;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// Runs the program in a real window and reads back its screenshot: the picture must show each
/// thing of the render-check scene where the engine's own camera and UI maths place it, the
/// post-processing check's box blurred, graded and framed by the vignette, and the four cars of
/// the car lineup each where the camera puts it, in its paint.
/// Needs a display; CI runs the suite under xvfb-run.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class WindowSmokeTests
{
    private const int Width = 640;
    private const int Height = 360;
    private const int Tolerance = 3;

    [Fact]
    public void The_render_check_scene_draws_everything_where_the_engine_puts_it()
    {
        var image = Screenshot(RenderCheckScene.Name);
        var expected = ExpectedPlaces();

        AssertFilled(image, expected.Box, RenderCheckScene.BoxColor, "the red box");
        AssertFilled(image, expected.ButtonBody, RenderCheckScene.ButtonColor, "the button");
        AssertFilled(image, expected.PanelEdge, RenderCheckScene.PanelColor, "the world-space panel");
        AssertFilled(image, new UIRect(8, 8, 40, 30), RenderCheckScene.BackgroundColor, "the background");
        AssertHasDarkText(image, expected.PanelMiddle);
        AssertFilled(image, expected.BoxInPicture, RenderCheckScene.BoxColor, "the red box in the render-texture picture");
        AssertFilled(image, expected.PictureCorner, RenderCheckScene.BackgroundColor, "the background of the render-texture picture");
    }

    [Fact]
    public void Post_processing_blurs_grades_and_darkens_the_corners()
    {
        var image = Screenshot(PostProcessCheckScene.Name);
        var (centre, leftEdge) = PostCheckPlaces();

        // The gain halves red in the middle of the white box, where neither blur nor vignette reach.
        var (r, g, b) = image.Pixel((int)centre.X, (int)centre.Y);
        Assert.True(Math.Abs(r - 128) <= 8 && g >= 245 && b >= 245, $"box centre is ({r},{g},{b}), expected about (128,255,255)");

        // The blur turns the box's left edge into a ramp several pixels wide; enlarging the small picture alone gives two.
        var y = (int)centre.Y;
        var ramp = Enumerable.Range((int)leftEdge - 6, 13).Select(x => image.Pixel(x, y).G).ToList();
        var between = ramp.Count(v => v is > 140 and < 235);
        Assert.True(between >= 5, $"expected a soft edge around x={leftEdge:F1}, green along the row: {string.Join(",", ramp)}");

        // The vignette darkens the grey background in a corner and leaves it as it is just above the box.
        var corner = image.Pixel(3, 3).G;
        var nearMiddle = image.Pixel(Width / 2, (int)(Height * 0.3f)).G;
        Assert.True(nearMiddle - corner >= 30, $"expected a darker corner: near the middle {nearMiddle}, corner {corner}");
    }

    [Fact]
    public void The_car_lineup_shows_four_cars_each_in_its_own_paint()
    {
        var image = Screenshot(CarLineupScene.Name);
        using var world = StartedScene(CarLineupScene.Name);
        var camera = world.MainCamera()!;
        var cars = world.FindAll<VehicleRenderers>().OrderBy(r => r.Transform.Position.X).ToList();
        Assert.Equal(CarLineupScene.Vehicles.Length, cars.Count);

        foreach (var car in cars)
        {
            var body = car.bodyRenderer!;
            var area = WindowShot.ScreenArea(camera, body.WorldBounds, Width, Height);
            var paint = Hue(body.SharedMaterial!.Color.R, body.SharedMaterial.Color.G, body.SharedMaterial.Color.B);
            int painted = 0, total = 0;
            for (var y = (int)area.Y; y < (int)area.YMax; y++)
            for (var x = (int)area.X; x < (int)area.XMax; x++)
            {
                total++;
                var (r, g, b) = Pixel(image, x, y);
                var (hue, saturation) = Hue(r / 255f, g / 255f, b / 255f);
                var apart = MathF.Abs(hue - paint.Hue);
                if (saturation > 0.35f && MathF.Min(apart, 360 - apart) < 25) painted++;
            }
            Assert.True(total > 400, $"{car.Owner.Name} covers only {area} on the screen");
            Assert.True(painted > total / 8, $"{car.Owner.Name}: {painted} of {total} pixels in {area} show its paint");
        }
    }

    /// <summary>Hue in degrees and saturation of a colour.</summary>
    private static (float Hue, float Saturation) Hue(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), span = max - min;
        if (span < 1e-4f) return (0, 0);
        var hue = max == r ? (g - b) / span : max == g ? 2 + (b - r) / span : 4 + (r - g) / span;
        return ((hue * 60 + 360) % 360, span / max);
    }

    private static ImageResult Screenshot(string scene) => WindowShot.Take(scene, Width, Height);

    private static World StartedScene(string name) => WindowShot.StartedScene(name, Width, Height);

    /// <summary>Where the post-processing check's box centre and left edge fall on the screen.</summary>
    private static (Vector2 Centre, float LeftEdge) PostCheckPlaces()
    {
        using var world = StartedScene(PostProcessCheckScene.Name);
        var camera = world.MainCamera()!;
        var half = PostProcessCheckScene.BoxSize / 2;
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, -half.Z));
        var left = camera.WorldToScreenPoint(new Vector3(-half.X, 0, -half.Z));
        return (new Vector2(centre.X, centre.Y), MathF.Min(left.X, 2 * centre.X - left.X));
    }

    /// <summary>The screen rectangles the engine computes for the scene's parts, at the test's window size.</summary>
    private static (UIRect Box, UIRect ButtonBody, UIRect PanelEdge, UIRect PanelMiddle, UIRect BoxInPicture, UIRect PictureCorner) ExpectedPlaces()
    {
        using var world = StartedScene(RenderCheckScene.Name);
        var camera = world.MainCamera()!;

        var half = RenderCheckScene.BoxSize / 2;
        var front = RenderCheckScene.BoxCenter - new Vector3(0, 0, half.Z);
        var a = camera.WorldToScreenPoint(front - new Vector3(half.X, half.Y, 0));
        var b = camera.WorldToScreenPoint(front + new Vector3(half.X, half.Y, 0));
        var box = UIRect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));

        var button = world.FindObject("Button")!.GetComponent<RectTransform>()!.ScreenRect;
        // The caption sits in the top part of the button; look below it.
        var buttonBody = button with { Y = button.Y + button.Height * 0.45f, Height = button.Height * 0.55f };

        var panel = world.FindObject("World Panel")!.GetComponent<RectTransform>()!.ScreenRect;
        var panelEdge = panel with { Height = panel.Height * 0.2f };
        var panelMiddle = panel with { Y = panel.Y + panel.Height * 0.35f, Height = panel.Height * 0.3f };

        // The picture camera's pixels, scaled into the raw image that shows its texture.
        var pictureCamera = world.FindObject("Picture Camera")!.GetComponent<Camera>()!;
        var frame = world.FindObject("Picture")!.GetComponent<RectTransform>()!.ScreenRect;
        var inPicture = pictureCamera.WorldToScreenPoint(front);
        var boxInPicture = Around(frame, inPicture.X / RenderCheckScene.PictureWidth, inPicture.Y / RenderCheckScene.PictureHeight);
        var pictureCorner = Around(frame, 0.92f, 0.88f);
        return (box, buttonBody, panelEdge, panelMiddle, boxInPicture, pictureCorner);
    }

    /// <summary>A small square around a point given as fractions of a screen rectangle (from its top-left).</summary>
    private static UIRect Around(UIRect frame, float u, float v)
    {
        const float half = 5;
        return new UIRect(frame.X + u * frame.Width - half, frame.Y + v * frame.Height - half, 2 * half, 2 * half);
    }

    private static void AssertFilled(ImageResult image, UIRect area, EngineColor color, string what)
    {
        var expected = ColorConversion.ToRaylib(color);
        const int margin = 3;
        int x0 = (int)MathF.Ceiling(area.X) + margin, x1 = (int)MathF.Floor(area.XMax) - margin;
        int y0 = (int)MathF.Ceiling(area.Y) + margin, y1 = (int)MathF.Floor(area.YMax) - margin;
        Assert.True(x1 > x0 && y1 > y0, $"{what} should cover some pixels, its area is {area}");
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var (r, g, b) = image.Pixel(x, y);
            var near = Math.Abs(r - expected.R) <= Tolerance && Math.Abs(g - expected.G) <= Tolerance && Math.Abs(b - expected.B) <= Tolerance;
            Assert.True(near, $"{what}: pixel ({x},{y}) is ({r},{g},{b}), expected ({expected.R},{expected.G},{expected.B}) over {area}");
        }
    }

    /// <summary>The label's black text shows on the green panel.</summary>
    private static void AssertHasDarkText(ImageResult image, UIRect area)
    {
        var dark = 0;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
        for (var x = (int)area.X; x < (int)area.XMax; x++)
        {
            var (r, g, b) = image.Pixel(x, y);
            if (r + g + b < 150) dark++;
        }
        Assert.True(dark > 20, $"expected the label's dark glyphs in {area}, found {dark} dark pixels");
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y) => WindowShot.Pixel(image, x, y);
}
