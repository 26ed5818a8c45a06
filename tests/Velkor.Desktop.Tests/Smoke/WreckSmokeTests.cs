using System.Numerics;
using StbImageSharp;
using Velkor.Desktop.Scenes;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// A car blowing up, held in the middle of its fireball, in a real window: the picture is not
/// blank, the fire burns hot colours round the car where the engine puts it, and the wreck shows
/// dark among them. Needs a display (xvfb-run in CI).
/// </summary>
public class WreckSmokeTests
{
    private const int Width = 960;
    private const int Height = 540;

    [Fact]
    public void The_explosion_burns_round_the_car_and_leaves_it_charred()
    {
        // Enough frames for the hold to be reached however fast the window draws.
        var image = WindowShot.Take(WreckScene.HoldName, Width, Height, frames: 400);
        var (blast, body) = Places();

        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 500, $"the wreck scene looks blank: {colours.Count} colours");
        var fire = Count(image, blast, p => p.R > 200 && p.G is > 60 and < 235 && p.B < 140 && p.R - p.B > 110);
        Assert.True(fire > blast.Width * blast.Height * 0.15f, $"only {fire} pixels of fire in {blast}");
        var charred = Count(image, body, p => p.R + p.G + p.B < 120);
        Assert.True(charred > body.Width * body.Height * 0.02f, $"only {charred} dark pixels of the wreck in {body}");
    }

    private static int Count(ImageResult image, UIRect area, Func<(int R, int G, int B), bool> test)
    {
        var count = 0;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
        for (var x = (int)area.X; x < (int)area.XMax; x++)
            if (test(WindowShot.Pixel(image, x, y))) count++;
        return count;
    }

    /// <summary>Where the engine puts the blast (the car's box grown by a metre and a half) and the car's body on the screen.</summary>
    private static (UIRect Blast, UIRect Body) Places()
    {
        using var world = WindowShot.StartedScene(WreckScene.HoldName, Width, Height);
        var camera = world.MainCamera()!;
        var body = world.FindAll<VehicleRenderers>().Single().bodyRenderer!.WorldBounds;
        var blast = new Bounds(body.Center + Vector3.UnitY, body.Size + new Vector3(3));
        return (ScreenArea(camera, blast), ScreenArea(camera, body));
    }

    private static UIRect ScreenArea(Camera camera, Bounds bounds)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var sign = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            var p = camera.WorldToScreenPoint(bounds.Center + bounds.Extents * sign);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        min = Vector2.Clamp(min, Vector2.Zero, new Vector2(Width - 1, Height - 1));
        max = Vector2.Clamp(max, Vector2.Zero, new Vector2(Width - 1, Height - 1));
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
