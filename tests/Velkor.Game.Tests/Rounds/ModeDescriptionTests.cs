/*
 * Loads arenas through a SceneRig and follows the description panel's horizontal position and
 * visibility. The panel slides from X -100 to 961 after loading, slides back at the local set-up
 * and is hidden at once when the mode starts. LoadArena brings a test to the end of loading, and
 * Run then advances time to chosen points of the slide.
 */
using Velkor.Engine.UI;
using Velkor.Game.Tests.Core;

namespace Velkor.Game.Tests.Rounds;

/// <summary>The mode description panel of an arena, loaded as the game loads one.</summary>
public sealed class ModeDescriptionTests
{
    private static RectTransform LoadArena(SceneRig rig, GameMode mode)
    {
        rig.Start();
        rig.Controller.LoadSceneLocally(mode);
        // Loading takes several frames; the limit of 1000 makes a stuck load fail at the assertion
        // below.
        for (var i = 0; i < 1000 && rig.Completed == 0; i++) rig.Step();
        Assert.Equal(1, rig.Completed);
        return rig.World.FindFirst<ModeDescriptionAnimation>()!.containerElement!;
    }

    private static void Run(SceneRig rig, double seconds) => rig.RunUntil(rig.Now + seconds);

    [Theory]
    [InlineData(GameMode.Mayhem)]
    [InlineData(GameMode.FaceToFace)]
    [InlineData(GameMode.ColorDash)]
    public void After_the_loading_screen_the_panel_slides_in_from_the_left_in_0_65_s_and_out_again_at_the_set_up(GameMode mode)
    {
        using var rig = new SceneRig();
        var panel = LoadArena(rig, mode);
        Assert.True(panel.Owner.ActiveSelf);
        // A range, because the slide may already have taken its first step by the time loading is
        // reported complete.
        Assert.InRange(panel.AnchoredPosition.X, -100, 100);

        Run(rig, 0.32);
        // Out-cubic: well past half way at half time.
        Assert.InRange(panel.AnchoredPosition.X, -100 + 0.75f * 1061, 961);
        // Adds up to 0.68 s, just past the slide's 0.65 s, so the panel rests exactly at its goal.
        Run(rig, 0.36);
        Assert.Equal(961, panel.AnchoredPosition.X);

        LocalEvents.RaiseLocalInitialSetup();
        Run(rig, 0.32);
        // In-cubic: still near the middle at half time.
        Assert.InRange(panel.AnchoredPosition.X, 961 - 0.25f * 1061, 961);
        Assert.True(panel.Owner.ActiveSelf);
        Run(rig, 0.36);
        Assert.Equal((-100f, false), (panel.AnchoredPosition.X, panel.Owner.ActiveSelf));

        // The start arrives with the panel already gone and must not bring it back.
        LocalEvents.RaiseGameModeStarted();
        Assert.False(panel.Owner.ActiveSelf);
    }

    [Fact]
    public void A_start_while_the_panel_shows_hides_it_at_once()
    {
        using var rig = new SceneRig();
        var panel = LoadArena(rig, GameMode.Mayhem);
        Run(rig, 0.7);
        LocalEvents.RaiseGameModeStarted();
        Assert.False(panel.Owner.ActiveSelf);
    }

    [Fact]
    public void Each_arena_load_starts_the_panel_from_the_left_with_the_mode_and_its_rules()
    {
        using var rig = new SceneRig();
        var panel = LoadArena(rig, GameMode.ColorDash);
        // Displaces the panel, so that a position near -100 after the next load shows it was set
        // anew.
        panel.AnchoredPosition = panel.AnchoredPosition with { X = 400 };
        var labels = panel.Owner.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("<b>COLOR DASH</b>", labels);
        Assert.All(ModeDescriptionPanel.ColorDashRules, rule => Assert.Contains(rule, labels));

        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        // The count of completed loads carries on from the first arena, so the second load is done
        // at 2.
        for (var i = 0; i < 1000 && rig.Completed < 2; i++) rig.Step();
        var again = rig.World.FindFirst<ModeDescriptionAnimation>()!.containerElement!;
        Assert.InRange(again.AnchoredPosition.X, -100, 100);
    }
}
