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

        var colours = WindowShot.ColourCount(image);
        Assert.True(colours > 500, $"the wreck scene looks blank: {colours} colours");
        var fire = WindowShot.Count(image, blast, (r, g, b) => r > 200 && g is > 60 and < 235 && b < 140 && r - b > 110);
        Assert.True(fire > blast.Width * blast.Height * 0.15f, $"only {fire} pixels of fire in {blast}");
        var charred = WindowShot.Count(image, body, (r, g, b) => r + g + b < 120);
        Assert.True(charred > body.Width * body.Height * 0.02f, $"only {charred} dark pixels of the wreck in {body}");
    }

    /// <summary>Where the engine puts the blast (the car's box grown by a metre and a half) and the car's body on the screen.</summary>
    private static (UIRect Blast, UIRect Body) Places()
    {
        using var world = WindowShot.StartedScene(WreckScene.HoldName, Width, Height);
        var camera = world.MainCamera()!;
        var body = world.FindAll<VehicleRenderers>().Single().bodyRenderer!.WorldBounds;
        var blast = new Bounds(body.Center + Vector3.UnitY, body.Size + new Vector3(3));
        return (WindowShot.ScreenArea(camera, blast, Width, Height), WindowShot.ScreenArea(camera, body, Width, Height));
    }
}
