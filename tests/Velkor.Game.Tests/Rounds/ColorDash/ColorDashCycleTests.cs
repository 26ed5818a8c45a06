/*
 * Checks that a Color Dash round follows from shared data alone: the room name and start time give
 * a seed, and the seed gives the phase lengths and announced colours. The timetable tests repeat
 * the draws with their own SubtractiveRandom, in the game's order, and compare the resulting times
 * with the phases that Record collects from PhaseEntered. Record has to subscribe before the start
 * is set, or the first phases are missed. RunTo then steps the rig to a chosen moment of shared
 * time.
 */
using System.Numerics;
using Velkor.Engine.Rendering;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds.ColorDash;

public sealed class ColorDashCycleTests
{
    /// <summary>
    /// Seconds by which a phase may be entered after it falls due, since phases are entered on
    /// frames. The ranges start at 0, so entering early fails.
    /// </summary>
    private const double Tolerance = 0.05;

    /// <summary>
    /// The hash starts at 23 and, for each character, multiplies by 31 and adds its code: "abc"
    /// goes 23, 810, 25208, 781547. It wraps at 32 bits, hence the negative value for the longest
    /// name. The built-in string hash would not do, as .NET varies it between processes.
    /// </summary>
    [Theory]
    [InlineData("", 23)]
    [InlineData("abc", 781547)]
    [InlineData("Room", 23794066)]
    [InlineData("CommonRoom0", -1595113741)]
    public void The_room_name_hashes_alike_everywhere(string name, int hash) => Assert.Equal(hash, ColorDashCore.StableHash(name));

    /// <summary>The announcement: lowbias32 of the start seed plus the count times the golden ratio, modulo the colours.</summary>
    [Theory]
    [InlineData(0, 1, 1000, 994)]
    [InlineData(954869746, 0, 3, 2)]
    [InlineData(954869746, 1, 4, 1)]
    [InlineData(954869746, 2, 5, 3)]
    [InlineData(-1541688169, 5, 10, 5)]
    [InlineData(-1, 7, 10, 5)]
    [InlineData(int.MaxValue, 1000, 10, 8)]
    [InlineData(7, 0, 1, 0)]
    [InlineData(7, 3, 0, 0)]
    public void The_announced_colour_is_a_hash_of_the_start_seed_and_the_count(int seed, int counter, int colours, int announced) =>
        Assert.Equal(announced, ColorDashCore.PickWithHash(seed, counter, colours));

    [Fact]
    public void The_start_seed_mixes_the_start_time_with_the_room_name()
    {
        // Has to come before the rig is built: the same start time gives a different seed once the
        // rig's room exists, which shows that the room name is mixed in.
        Assert.Equal(-465390441, ColorDashCore.SeedFromNetworkStart(100.0));
        using var rig = new RoundRig(others: 1, mode: GameMode.ColorDash);
        Assert.Equal(954869746, ColorDashCore.SeedFromNetworkStart(100.0));
        Assert.Equal(577914026, ColorDashCore.SeedFromNetworkStart(123.456));
    }

    [Fact]
    public void The_phases_follow_the_start_in_shared_time_with_free_lengths_from_the_shared_generator()
    {
        using var rig = new RoundRig(others: 1, mode: GameMode.ColorDash);
        var core = rig.ColorDash;
        var hud = core.GetComponent<ColorDashCoreUI>()!;
        var grid = core.hexManager!;
        var entered = Record(rig);
        var shown = new List<(string Phase, int Colours, int Announced, bool Banner)>();
        // Reads the grid and the banner inside the event, so the values are those in force at the
        // moment each phase is entered.
        core.PhaseEntered += (phase, _) => shown.Add((phase.ToString(), grid.CurrentDiversity, core.AnnouncedLevel, hud.selectedHexColorCanvas!.Owner.ActiveSelf));

        core.StartGame();
        rig.Run(0.1);
        var start = core.NetworkStart;
        var seed = ColorDashCore.SeedFromNetworkStart(start);
        // The draws must be taken in this order: the first stretches the opening free phase by up
        // to 0.2 s, the second stretches the next one by up to 1.5 s. The float casts and the 2.1f
        // matter too, since 2.1f differs from 2.1 by about 1e-7 and the times are compared to nine
        // decimals.
        var draws = new SubtractiveRandom(seed ^ unchecked((int)0xA2DE1B05));
        var first = 8f + 0.2f * (float)draws.NextDouble();
        var later = 8f + 1.5f * (float)draws.NextDouble();
        // The first free phase begins 3.1 s after the start and lasts 8 to 8.2 s, so the first
        // warning falls 11.1 to 11.3 s after the start. A warning lasts 2.1 s and a stop 5 s.
        var warning1 = start + 3.1 + first;
        var warning2 = warning1 + 2.1f + 5 + later;

        // The countdown opens 3 s ahead of the warning: it is still hidden 3.05 s before, and 2.95
        // s before it shows "3", the remaining time rounded up.
        RunTo(rig, warning1 - 3.05);
        Assert.False(hud.warningCountdownCanvas!.Owner.ActiveSelf);
        RunTo(rig, warning1 - 2.95);
        Assert.True(hud.warningCountdownCanvas.Owner.ActiveSelf);
        Assert.Equal("3", hud.warningCountdownText!.Text);
        RunTo(rig, warning2 + 2.2);

        double[] scheduled = [start + 3.1, warning1, warning1 + 2.1f, warning1 + 2.1f + 5, warning2, warning2 + 2.1f];
        Assert.Equal(["Free", "Warning", "Stop", "Free", "Warning", "Stop"], entered.Select(e => e.Phase.ToString()));
        for (var i = 0; i < scheduled.Length; i++)
        {
            Assert.Equal(scheduled[i], entered[i].Scheduled, 9);
            Assert.InRange(entered[i].At - scheduled[i], 0, Tolerance);
        }
        Assert.InRange(first, 8f, 8.2f);
        Assert.InRange(later, 8f, 9.5f);
        int red = ColorDashCore.PickWithHash(seed, 0, 3), second = ColorDashCore.PickWithHash(seed, 1, 4);
        // The colour count grows from 3 to 4 with the second free phase. The announced level is -1
        // until the first warning and then stays through the stop and the next free phase, while
        // the banner is up only during a warning.
        Assert.Equal([("Free", 3, -1, false), ("Warning", 3, red, true), ("Stop", 3, red, false), ("Free", 4, red, false), ("Warning", 4, second, true), ("Stop", 4, second, false)], shown);
        Assert.Equal(2, core.WarningCount);
    }

    [Fact]
    public void A_client_whose_start_arrives_20_seconds_late_enters_the_overdue_phases_at_once_and_then_keeps_step()
    {
        using var rig = new RoundRig(others: 1, gameIsMaster: false, mode: GameMode.ColorDash);
        var core = rig.ColorDash;
        var entered = Record(rig);
        // Twenty seconds after the start four phases are overdue, the last of them the second free
        // phase, due at 18.2 to 18.4 s. The second warning, due at 26.2 to 27.9 s, still lies
        // ahead and must be entered on time.
        var start = rig.Now - 20;
        var seed = ColorDashCore.SeedFromNetworkStart(start);
        var draws = new SubtractiveRandom(seed ^ unchecked((int)0xA2DE1B05));
        var warning1 = start + 3.1 + (8f + 0.2f * (float)draws.NextDouble());
        var warning2 = warning1 + 2.1f + 5 + (8f + 1.5f * (float)draws.NextDouble());

        rig.Others[0].SendRemoteCall(core.View!.ViewId, ModeController.SetStartCall, RemoteCallTarget.OthersBuffered, start);
        rig.Rig.PumpUntil(() => entered.Count >= 4);
        RunTo(rig, warning2 + 0.1);

        Assert.Equal(["Free", "Warning", "Stop", "Free", "Warning"], entered.Select(e => e.Phase.ToString()));
        // One distinct frame number means that the four overdue phases were entered within a
        // single frame.
        Assert.Single(entered.Take(4).Select(e => e.Frame).Distinct());
        Assert.InRange(entered[4].At - warning2, 0, Tolerance);
        Assert.Equal(ColorDashCore.PickWithHash(seed, 1, 4), core.AnnouncedLevel);
    }

    [Fact]
    public void A_start_an_hour_old_is_caught_up_a_few_phases_a_frame_without_holding_the_client()
    {
        using var rig = new RoundRig(others: 1, gameIsMaster: false, mode: GameMode.ColorDash);
        var core = rig.ColorDash;
        var entered = Record(rig);

        rig.Others[0].SendRemoteCall(core.View!.ViewId, ModeController.SetStartCall, RemoteCallTarget.OthersBuffered, rig.Now - 3600);
        rig.Run(10);

        var perFrame = entered.GroupBy(e => e.Frame).Select(g => g.Count()).ToList();
        Assert.All(perFrame, n => Assert.InRange(n, 1, ScheduledTimeline<ColorDashCore.PhaseState>.MaxPhasesPerFrame));
        // Caught up: the latest phases are entered when they fall due.
        Assert.InRange(entered[^1].At - entered[^1].Scheduled, 0, Tolerance);
        // The first full cycle of three phases takes at most 16.6 s, so a floor of 180 phases for
        // the hour is low, yet it still fails if the overdue phases are skipped rather than
        // entered.
        Assert.True(entered.Count > 3600 / 20, $"only {entered.Count} phases entered");
    }

    [Fact]
    public void Each_free_phase_after_the_first_opens_with_a_flash_and_the_grade_comes_back()
    {
        using var rig = new RoundRig(others: 1, mode: GameMode.ColorDash);
        var core = rig.ColorDash;
        var effects = ArenaVolume.Add(rig.World, ArenaVolume.ColorDash);
        core.volumeManager = effects;
        effects.volume!.Profile.TryGet<LiftGammaGain>(out var grade);
        var gains = new List<(ColorDashCore.PhaseState, Vector4)>();
        core.PhaseEntered += (phase, _) => gains.Add((phase, grade!.Gain.Value));

        core.StartGame();
        rig.Run(0.1);
        // Uses the longest possible first free phase, 8.2 s, so the second one has begun whatever
        // was drawn. The gain is recorded on entry, so the flash must already be applied when the
        // event fires.
        RunTo(rig, core.NetworkStart + 3.1 + 8.2 + 2.1 + 5 + 0.1);
        Assert.Equal([(ColorDashCore.PhaseState.Free, ArenaVolume.ColorDash.Gain), (ColorDashCore.PhaseState.Warning, ArenaVolume.ColorDash.Gain),
            (ColorDashCore.PhaseState.Stop, ArenaVolume.ColorDash.Gain), (ColorDashCore.PhaseState.Free, GameVolumeManager.FlashGain)], gains);
        rig.Run(0.3);
        Assert.Equal(ArenaVolume.ColorDash.Gain, grade!.Gain.Value);
    }

    /// <summary>
    /// Keeps the due time, the actual time and the frame number of each phase, so tests can judge
    /// both lateness and how many phases share a frame.
    /// </summary>
    private static List<(ColorDashCore.PhaseState Phase, double Scheduled, double At, int Frame)> Record(RoundRig rig)
    {
        var entered = new List<(ColorDashCore.PhaseState, double, double, int)>();
        rig.ColorDash.PhaseEntered += (phase, scheduled) => entered.Add((phase, scheduled, rig.Now, rig.World.Time.FrameCount));
        return entered;
    }

    /// <summary>
    /// A moment already past runs for zero seconds instead of a negative time.
    /// </summary>
    private static void RunTo(RoundRig rig, double sharedTime) => rig.Run(Math.Max(0, sharedTime - rig.Now));
}
