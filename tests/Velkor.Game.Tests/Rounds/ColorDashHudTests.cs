/*
 * Checks the three Color Dash banners: the announced colour, the round number and the warning
 * countdown. Each test adds the HUD to a HudRig, calls its show methods directly, raises
 * LocalEvents where death, spectating or round over matters, and reads the canvases' active state
 * and texts. The timed banners need the rig to run before they change, while the events must act
 * within the call that raises them.
 */
using Velkor.Engine.Mathematics;

namespace Velkor.Game.Tests.Rounds;

public sealed class ColorDashHudTests
{
    private static readonly Color Green = new(0.3f, 0.8f, 0.45f);

    /// <summary>Shown: a living player, or a dead one who chose to spectate; not a dead player on the results pages.</summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void The_banners_show_only_while_death_and_spectating_agree(bool died, bool spectating, bool shown)
    {
        using var rig = new HudRig<ColorDashCoreUI>(ColorDashHud.Add);
        var hud = rig.Hud;
        // The banners are put up before the events and requested again after them, so the expected
        // state must hold both for banners already showing and for new requests.
        hud.ShowSelectedHex("Green", Green);
        hud.ShowCurrentRound(2, 10);
        hud.BeginWarningCountdown(3);
        if (died) LocalEvents.RaisePlayerDied();
        if (spectating) LocalEvents.RaiseManualOberverModeEnter();

        hud.ShowSelectedHex("Green", Green);
        hud.ShowCurrentRound(3, 10);
        // The durations far exceed the 0.1 s run below, so a hidden banner was suppressed and did
        // not simply run out.
        hud.BeginWarningCountdown(3);
        rig.Run(0.1);

        Assert.Equal([shown, shown, shown],
            [hud.selectedHexColorCanvas!.Owner.ActiveSelf, hud.currentRoundCanvas!.Owner.ActiveSelf, hud.warningCountdownCanvas!.Owner.ActiveSelf]);
    }

    [Fact]
    public void Dying_takes_every_banner_down_at_once()
    {
        using var rig = new HudRig<ColorDashCoreUI>(ColorDashHud.Add);
        var hud = rig.Hud;
        hud.ShowSelectedHex("Green", Green);
        hud.ShowCurrentRound(2, 10);
        hud.BeginWarningCountdown(3);

        LocalEvents.RaisePlayerDied();

        // No frame is run after the event, so the banners must be hidden by the time the raising
        // call returns.
        Assert.False(hud.selectedHexColorCanvas!.Owner.ActiveSelf);
        Assert.False(hud.currentRoundCanvas!.Owner.ActiveSelf);
        Assert.False(hud.warningCountdownCanvas!.Owner.ActiveSelf);
    }

    /// <summary>
    /// A null name is treated like an empty one: the colour text stays blank and the instruction
    /// says "selected" in place of the name.
    /// </summary>
    [Theory]
    [InlineData("Green", "Green", "Get on a Green tile")]
    [InlineData("", "", "Get on a selected tile")]
    [InlineData(null, "", "Get on a selected tile")]
    public void The_colour_banner_names_the_colour_in_it_and_says_what_to_do(string? name, string shownName, string instruction)
    {
        using var rig = new HudRig<ColorDashCoreUI>(ColorDashHud.Add);

        rig.Hud.ShowSelectedHex(name!, Green);

        Assert.True(rig.Hud.selectedHexColorCanvas!.Owner.ActiveSelf);
        Assert.Equal((shownName, Green, instruction),
            (rig.Hud.selectedHexColorText!.Text, rig.Hud.selectedHexColorText.Color, rig.Hud.selectedHexColorDescriptionText!.Text));
        rig.Hud.HideSelectedHex();
        Assert.False(rig.Hud.selectedHexColorCanvas.Owner.ActiveSelf);
    }

    /// <summary>The banner shows round max(1, n) for max(0, s) seconds of frame time.</summary>
    [Theory]
    [InlineData(0, 2f, "Round 1", "1", 2.0)]
    [InlineData(-4, 1f, "Round 1", "1", 1.0)]
    [InlineData(7, 0f, "Round 7", "7", 0.0)]
    [InlineData(3, -1f, "Round 3", "3", 0.0)]
    public void The_round_banner_shows_its_number_for_its_time(int round, float seconds, string alert, string number, double shownFor)
    {
        using var rig = new HudRig<ColorDashCoreUI>(ColorDashHud.Add);
        var canvas = rig.Hud.currentRoundCanvas!.Owner;
        Assert.Equal("1", rig.Hud.currentRoundText!.Text);

        rig.Hud.ShowCurrentRound(round, seconds);

        Assert.Equal((alert, number), (rig.Hud.currentRoundAlertText!.Text, rig.Hud.currentRoundText.Text));
        // A duration of zero or less sets the texts but leaves the banner hidden, so there is no
        // timing left to check.
        Assert.Equal(shownFor > 0, canvas.ActiveSelf);
        if (shownFor == 0) return;
        // Looks 0.1 s before the end and again 0.04 s after it, which pins the hiding to the
        // requested time with some room for whole frames.
        rig.Run(shownFor - 0.1);
        Assert.True(canvas.ActiveSelf);
        rig.Run(0.14);
        Assert.False(canvas.ActiveSelf);
    }

    /// <summary>The warning shows the whole seconds left, rounded up, and goes at zero.</summary>
    [Theory]
    [InlineData(2.5f, new[] { "3", "2", "1" })]
    [InlineData(1f, new[] { "1" })]
    [InlineData(0f, new string[0])]
    public void The_warning_counts_whole_seconds_down_to_the_announcement(float seconds, string[] shown)
    {
        using var rig = new HudRig<ColorDashCoreUI>(ColorDashHud.Add);
        var canvas = rig.Hud.warningCountdownCanvas!.Owner;
        var seen = new List<string>();

        rig.Hud.BeginWarningCountdown(seconds);
        // Ends when the banner hides itself; the limit keeps a countdown that never ends from
        // hanging the test, and the last assertion then fails.
        for (var i = 0; i < 200 && canvas.ActiveSelf; i++)
        {
            var text = rig.Hud.warningCountdownText!.Text;
            // Records a text only when it changes. From 2.5 s, "3" shows for the first half
            // second, then "2" and "1" for a second each; from 0 s the banner never opens and the
            // list stays empty.
            if (seen.LastOrDefault() != text) seen.Add(text);
            rig.Run(HudRig<ColorDashCoreUI>.Frame);
        }

        Assert.Equal(shown, seen);
        Assert.False(canvas.ActiveSelf);
    }

    [Fact]
    public void A_new_warning_replaces_the_running_one_and_stopping_hides_it()
    {
        using var rig = new HudRig<ColorDashCoreUI>(ColorDashHud.Add);
        rig.Hud.BeginWarningCountdown(1);
        rig.Run(0.5);

        rig.Hud.BeginWarningCountdown(3);
        // The first warning would have run out 0.5 s after the second began. At 0.7 s the second
        // has 2.3 s left, which rounds up to "3", so the old countdown must not have hidden or
        // rewritten the banner.
        rig.Run(0.7);
        Assert.Equal("3", rig.Hud.warningCountdownText!.Text);
        rig.Hud.StopWarningCountdown();
        rig.Run(0.1);

        Assert.False(rig.Hud.warningCountdownCanvas!.Owner.ActiveSelf);
    }

    [Fact]
    public void Round_over_takes_the_round_banner_and_the_warning_down_but_leaves_the_colour()
    {
        using var rig = new HudRig<ColorDashCoreUI>(ColorDashHud.Add);
        rig.Hud.ShowSelectedHex("Green", Green);
        rig.Hud.ShowCurrentRound(2, 10);
        rig.Hud.BeginWarningCountdown(3);

        LocalEvents.RaiseRoundOver();

        // Unlike death, which takes all three banners down, round over leaves the announced colour
        // up.
        Assert.True(rig.Hud.selectedHexColorCanvas!.Owner.ActiveSelf);
        Assert.False(rig.Hud.currentRoundCanvas!.Owner.ActiveSelf);
        Assert.False(rig.Hud.warningCountdownCanvas!.Owner.ActiveSelf);
    }
}
