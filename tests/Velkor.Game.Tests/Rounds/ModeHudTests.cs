/*
 * Tests what the three arena HUDs have in common: the fade-in of the game UI, hiding and restoring
 * it around the results pages, and removing the driving controls. The HUDs react to LocalEvents,
 * so the tests raise those events and look at the active state of objects and the alpha of their
 * canvas groups. The last test builds its own world, to assign the controls before the HUD wakes
 * and to check for leftover handlers after disposal.
 */
using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor.Game.Tests.Rounds;

public sealed class ModeHudTests
{
    [Fact]
    public void The_game_hud_is_there_but_invisible_and_lets_the_pointer_through_until_it_fades_in_over_0_3_s()
    {
        using var rig = new HudRig<MayhemCoreUI>(MayhemHud.Add);
        var groups = rig.Hud.gameUI.Select(e => e!.GetComponent<CanvasGroup>()!).ToList();
        Assert.All(rig.Hud.gameUI, e => Assert.True(e!.ActiveSelf));
        Assert.All(groups, g => Assert.Equal((0f, false), (g.Alpha, g.BlocksPointer)));

        rig.Hud.FadeInGameUI();
        // Just under half of the 0.3 s fade, so alpha should be near 0.47; the next run takes it
        // past the end.
        rig.Run(0.14);
        Assert.All(groups, g => Assert.InRange(g.Alpha, 0.4f, 0.6f));
        rig.Run(0.2);

        Assert.All(groups, g => Assert.Equal((1f, true), (g.Alpha, g.BlocksPointer)));
    }

    [Fact]
    public void The_results_pages_hide_every_group_and_the_phase_panel_and_bring_back_even_the_groups_hidden_at_creation()
    {
        SceneObject[] countdownGroup = [], startGroup = [];
        // The callback assigns the groups while the HUD is being set up, so that its creation
        // already finds and hides them.
        using var rig = new HudRig<MayhemCoreUI>(MayhemHud.Add, hud =>
        {
            hud.uiToShowAtCountdown = countdownGroup = [hud.World.CreateObject("CountdownHint")];
            hud.uiToShowAtStart = startGroup = [hud.World.CreateObject("StartHint")];
        });
        var hud = rig.Hud;
        Assert.False(countdownGroup[0].ActiveSelf);
        Assert.False(startGroup[0].ActiveSelf);
        // Puts the phase panel on screen first; otherwise its disappearance with the results pages
        // would prove nothing.
        hud.StartPhaseTimer(MayhemCoreUI.Phase.InitialFree, 0, 60);

        LocalEvents.RaiseToggleGameUI(false);
        Assert.All(hud.gameUI, e => Assert.False(e!.ActiveSelf));
        Assert.False(hud.zoneTimerCanvas.ActiveSelf);
        Assert.False(hud.phaseTitleText.Owner.ActiveSelf);

        LocalEvents.RaiseToggleGameUI(true);
        // The countdown and start groups were hidden when the pages opened, yet they are shown as
        // well: the toggle does not restore earlier states.
        Assert.All(hud.gameUI.Concat(countdownGroup).Concat(startGroup), e => Assert.True(e!.ActiveSelf));
        Assert.True(hud.zoneTimerCanvas.ActiveSelf);
        Assert.True(hud.phaseTitleText.Owner.ActiveSelf);
    }

    [Fact]
    public void The_race_timer_goes_and_comes_with_the_results_pages()
    {
        using var rig = new HudRig<FaceToFaceCoreUI>(FaceToFaceHud.Add);

        LocalEvents.RaiseToggleGameUI(false);
        Assert.False(rig.Hud.raceEndTimerText!.Owner.ActiveSelf);
        LocalEvents.RaiseToggleGameUI(true);

        Assert.True(rig.Hud.raceEndTimerText.Owner.ActiveSelf);
    }

    /// <summary>
    /// Mode, event raised and whether the controls go. Round over removes them in all three modes;
    /// death does so in Mayhem and Color Dash, finishing only in the race.
    /// </summary>
    public static TheoryData<string, string, bool> ControlRemovals => new()
    {
        { "Mayhem", nameof(LocalEvents.RoundOver), true },
        { "Mayhem", nameof(LocalEvents.LocalPlayerDied), true },
        { "Mayhem", nameof(LocalEvents.LocalPlayerFinished), false },
        { "FaceToFace", nameof(LocalEvents.RoundOver), true },
        { "FaceToFace", nameof(LocalEvents.LocalPlayerFinished), true },
        { "FaceToFace", nameof(LocalEvents.LocalPlayerDied), false },
        { "ColorDash", nameof(LocalEvents.RoundOver), true },
        { "ColorDash", nameof(LocalEvents.LocalPlayerDied), true },
        { "ColorDash", nameof(LocalEvents.LocalPlayerFinished), false },
    };

    [Theory]
    [MemberData(nameof(ControlRemovals))]
    public void The_driving_controls_go_when_the_local_players_part_in_the_round_ends(string mode, string busEvent, bool removed)
    {
        using var world = new Velkor.Engine.World(new Velkor.Engine.Time.ManualTimeSource());
        var controls = world.CreateObject("DrivingControls");
        var controller = world.CreateObject("ModeController");
        // Keeps the new HUD from waking until its input canvas is assigned; it is activated again
        // below.
        controller.SetActive(false);
        ModeHud hud = mode switch
        {
            "Mayhem" => MayhemHud.Add(controller),
            "FaceToFace" => FaceToFaceHud.Add(controller),
            _ => ColorDashHud.Add(controller),
        };
        hud.inputCanvas = controls;
        controller.SetActive(true);

        Action raise = busEvent switch
        {
            nameof(LocalEvents.RoundOver) => LocalEvents.RaiseRoundOver,
            nameof(LocalEvents.LocalPlayerDied) => LocalEvents.RaisePlayerDied,
            _ => LocalEvents.RaiseLocalPlayerFinished,
        };
        raise();

        Assert.Equal(!removed, controls.ActiveSelf);
        // Disposed by hand ahead of the using, because the handler check makes sense only once the
        // HUD is gone.
        world.Dispose();
        RoundStatics.AssertNoHandlers();
    }
}
