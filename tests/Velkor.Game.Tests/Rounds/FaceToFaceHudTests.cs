/*
 * Tests the race countdown text, first its format in a world whose shared time stays at 0, then
 * its running, ending and stopping against the clock of a connected relay.
 */
using Velkor.Game.Tests.Core;
using Velkor.Networking;

namespace Velkor.Game.Tests.Rounds;

public sealed class FaceToFaceHudTests
{
    /// <summary>Shared time stands at 0: a race started at 0 has its whole duration left.</summary>
    [Theory]
    [InlineData(360f, "06:00.00")]
    [InlineData(75.678f, "01:15.67")]
    [InlineData(0.4f, "00:00.40")]
    [InlineData(59.9996f, "01:00.00")]
    [InlineData(3599.99f, "59:59.99")]
    [InlineData(0f, FaceToFaceCoreUI.TimeUpText)]
    [InlineData(-5f, FaceToFaceCoreUI.TimeUpText)]
    public void The_race_timer_shows_minutes_seconds_and_cut_hundredths(float duration, string expected)
    {
        using var rig = new HudRig<FaceToFaceCoreUI>(FaceToFaceHud.Add);

        // 75.678 is cut to hundredths, not rounded to .68, yet 59.9996 is close enough to the next
        // second to be carried up to 01:00.00.
        rig.Hud.StartRaceTimers(0, duration);
        rig.Run(0.02);

        Assert.Equal(expected, rig.Hud.raceEndTimerText!.Text);
    }

    [Fact]
    public void The_race_timer_counts_down_in_shared_time_ends_on_time_up_and_a_stop_keeps_the_last_time()
    {
        using var rig = new RelayRig();
        var hud = FaceToFaceHud.Add(rig.World.CreateObject("FaceToFaceCore"));
        rig.ConnectGame();
        var text = hud.raceEndTimerText!;

        // Started 8 seconds ago with 10 to run, the race has 2 left, so one frame later the text
        // reads just under that.
        hud.StartRaceTimers(Network.ServerTime - 8, 10);
        Assert.Equal("", text.Text);
        rig.Pump();
        Assert.StartsWith("00:01.9", text.Text);
        rig.PumpFor(2.1);
        Assert.Equal(FaceToFaceCoreUI.TimeUpText, text.Text);

        hud.StartRaceTimers(Network.ServerTime, 30);
        rig.PumpFor(1);
        hud.StopRaceTimers();
        var stopped = text.Text;
        rig.PumpFor(1);

        Assert.StartsWith("00:2", stopped);
        Assert.Equal(stopped, text.Text);
    }
}
