/*
 * Tests the Mayhem HUD's phase timer and damage card by reading the text of their labels. Most
 * tests use a HudRig, where shared time stands still, so that the seconds left are exact; the
 * countdown test needs a connected RelayRig, whose shared time moves as it is pumped. The timer
 * takes a phase, its shared start time and its length, and updates its label as frames run. The
 * damage card is fed through the LocalHealthChanged delegate.
 */
using Velkor.Engine.UI;
using Velkor.Game.Tests.Core;
using Velkor.Networking;

namespace Velkor.Game.Tests.Rounds;

public sealed class MayhemHudTests
{
    /// <summary>Shared time stands at 0: a phase that began at <paramref name="start"/> has length + start seconds left.</summary>
    [Theory]
    [InlineData(-0.8, 60f, "01:00")]
    [InlineData(0, 0.4f, "00:01")]
    [InlineData(-10, 5f, "00:00")]
    [InlineData(-0.5, 125f, "02:05")]
    [InlineData(-30, 30f, "00:00")]
    public void The_phase_timer_shows_the_whole_seconds_left_rounded_up(double start, float length, string expected)
    {
        using var rig = new HudRig<MayhemCoreUI>(MayhemHud.Add);

        // The remainder is rounded up and held at zero: -0.5 + 125 leaves 124.5 s, shown as 02:05,
        // while -10 + 5 is already over and shows 00:00.
        rig.Hud.StartPhaseTimer(MayhemCoreUI.Phase.DeathZoneSpawn, start, length);
        rig.Run(0.02);

        Assert.Equal(expected, rig.Hud.phaseDurationText.Text);
    }

    [Fact]
    public void A_running_phase_timer_allocates_nothing_from_frame_to_frame()
    {
        using var rig = new HudRig<MayhemCoreUI>(MayhemHud.Add);
        rig.Hud.StartPhaseTimer(MayhemCoreUI.Phase.InitialFree, 0, 60);
        // Gets the panel's fade and the first label text out of the way, since they may allocate.
        rig.Run(0.5);

        // The best of a few runs: the runtime may allocate on this thread now and then.
        var allocated = long.MaxValue;
        // One run without allocations is enough and ends the loop; a timer that allocates in its
        // frames would fail all five.
        for (var run = 0; run < 5 && allocated > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Run(1);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal("01:00", rig.Hud.phaseDurationText.Text);
    }

    [Fact]
    public void The_phase_timer_counts_down_in_shared_time_stops_at_zero_and_a_new_phase_replaces_it()
    {
        using var rig = new RelayRig();
        var controller = rig.World.CreateObject("MayhemCore");
        var hud = MayhemHud.Add(controller);
        rig.ConnectGame();
        var title = hud.phaseTitleText;
        var timer = hud.phaseDurationText;
        Assert.False(hud.zoneTimerCanvas.ActiveSelf);

        hud.StartPhaseTimer(MayhemCoreUI.Phase.InitialFree, Network.ServerTime, 2.5f);
        var panel = hud.zoneTimerCanvas.GetComponent<CanvasGroup>()!;
        // The fade takes its first step at once: one frame of its 0.2 s.
        Assert.Equal(("Wreck Time", ""), (title.Text, timer.Text));
        Assert.Equal(0.1f, panel.Alpha, 4);
        rig.Pump();
        Assert.Equal("00:03", timer.Text);
        // Roughly 1.9 s of the 2.5 remain, which round up to 2, and the fade is complete.
        rig.PumpFor(0.6);
        Assert.Equal(("00:02", 1f), (timer.Text, panel.Alpha));
        rig.PumpFor(2);
        Assert.Equal("00:00", timer.Text);
        // A marker text: if the finished timer still wrote to its label, the next frame would
        // overwrite it.
        timer.Text = "untouched";
        rig.Pump();
        Assert.Equal("untouched", timer.Text);

        // Starting one second in the past leaves 40 of the 41 seconds.
        hud.StartPhaseTimer(MayhemCoreUI.Phase.DeathZoneActivation, Network.ServerTime - 1, 41);
        rig.Pump();

        Assert.Equal(("Zone Crunch", "00:40"), (title.Text, timer.Text));
        hud.StartPhaseTimer(MayhemCoreUI.Phase.DeathZoneSpawn, Network.ServerTime, 10);
        Assert.Equal("Zone Incoming", title.Text);
    }

    /// <summary>Damage in percent of the vehicle's full hit points, rounded so that any loss shows.</summary>
    [Theory]
    [InlineData(100f, 100f, 0)]
    [InlineData(37.5f, 100f, 62)]
    [InlineData(99.9f, 100f, 0)]
    [InlineData(0.1f, 100f, 99)]
    [InlineData(0f, 100f, 100)]
    [InlineData(75f, 200f, 62)]
    [InlineData(250f, 100f, 0)]
    [InlineData(-20f, 100f, 100)]
    public void Damage_is_a_percentage_of_the_full_hit_points_within_0_and_100(float health, float max, int expected) =>
        Assert.Equal(expected, MayhemCoreUI.DamagePercent(health, max));

    [Fact]
    public void The_damage_card_starts_at_100_and_follows_the_hit_points_reported_for_the_hud()
    {
        using var rig = new HudRig<MayhemCoreUI>(MayhemHud.Add);
        var text = rig.Hud.playerHealth;
        Assert.Equal("100", text.Text);

        // Health of 37.5 means 62.5 percent damage, and the fraction is dropped.
        VehicleHealthManager.LocalHealthChanged?.Invoke(37.5f);
        Assert.Equal("62%", text.Text);
        // NaN has no percentage, so the card keeps its last value.
        VehicleHealthManager.LocalHealthChanged?.Invoke(float.NaN);
        Assert.Equal("62%", text.Text);

        // A disabled HUD must stop listening; full health would otherwise change the card to 0%.
        rig.Hud.Enabled = false;
        VehicleHealthManager.LocalHealthChanged?.Invoke(100f);
        Assert.Equal("62%", text.Text);
    }
}
