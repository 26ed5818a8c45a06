/*
 * Builds each arena's HUD at two screen sizes and compares screen rectangles to check where the
 * minimap sits and that no card overlaps it. Layouts supplies the combinations, and Arena maps an
 * arena's name to the builder, accent colour and view radius expected for it.
 */
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;
using Velkor.Overlays;

namespace Velkor.Game.Tests.Rounds;

/// <summary>Each arena's minimap in its HUD: in the top-right corner at both screen sizes, clear of every card, in the mode's accent.</summary>
public sealed class MinimapHudTests
{
    public static TheoryData<string, int, int> Layouts()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var arena in new[] { "Mayhem", "FaceToFace", "ColorDash" })
        {
            data.Add(arena, 1280, 720);
            data.Add(arena, 1920, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_minimap_sits_in_the_top_right_corner_clear_of_the_huds_cards(string arena, int width, int height)
    {
        var (add, accent, reach) = Arena(arena);
        using var rig = new HudRig<ModeHud>(add);
        rig.World.GetSystem<UISystem>().SetScreenSize(width, height);
        // One frame lets the layout adopt the new screen size before rectangles are read.
        rig.World.Step(HudRig<ModeHud>.Frame);

        var map = Assert.Single(rig.Controller.GetComponentsInChildren<Minimap>());
        Assert.Equal((accent, reach), (map.FrameColor, map.ViewRadius));
        var box = map.RectTransform.ScreenRect;
        // Margins are given for a height of 1080 and scale with the screen, so at 720 they are two
        // thirds as large.
        var margin = HudLayout.Margin * height / 1080f;
        Assert.Equal(width - margin, box.XMax, 1);
        Assert.Equal(margin, box.Y, 1);
        Assert.Equal(box.Width, box.Height, 1);

        var countdown = rig.Controller.GetComponentInChildren<InitialCountdownTimer>()!.Owner.Transform;
        // Includes hidden cards, since they may be shown later in the round.
        foreach (var image in rig.Controller.GetComponentsInChildren<Image>(includeInactive: true))
        {
            // The start countdown's images are exempt from the overlap check.
            if (image.Transform.IsChildOf(countdown)) continue;
            var card = image.RectTransform.ScreenRect;
            var overlap = card.Intersect(box);
            // Rectangles overlap only if the intersection has both width and height; sharing an
            // edge is allowed.
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{image.Owner.Name} ({card}) lies under the minimap ({box}) in {arena}");
        }
    }

    /// <summary>
    /// Names other than the first two fall through to Color Dash.
    /// </summary>
    private static (Func<SceneObject, ModeHud> Add, Color Accent, float Reach) Arena(string arena) => arena switch
    {
        "Mayhem" => (c => RoundHuds.AddMayhem(c).Hud, ModeColors.MayhemRed, MinimapHud.MayhemReach),
        "FaceToFace" => (c => RoundHuds.AddFaceToFace(c).Hud, ModeColors.FaceToFaceBlue, MinimapHud.FaceToFaceReach),
        _ => (c => RoundHuds.AddColorDash(c).Hud, ModeColors.ColorDashViolet, MinimapHud.ColorDashReach),
    };
}
