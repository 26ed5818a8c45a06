/*
 * Feeds the stuck recovery a series of times, wishes to move and speeds, and checks when it
 * drives, backs off or detours. Steps collects the answer of every frame and Runs joins equal
 * neighbours into stretches whose lengths can be compared with the configured seconds. The
 * recovery keeps its state between calls, so the calls must come in order of time.
 */
using System.Numerics;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class StuckRecoveryTests
{
    private const double Frame = 0.02;

    // Frames fall a millisecond off the round numbers, so no test hangs on a tie of sums of floats.
    private const double Offset = 0.001;

    /// <summary>
    /// Read only for its configured durations; the tests step instances of their own, so no state
    /// passes between them.
    /// </summary>
    private static readonly StuckRecovery Defaults = new();

    /// <summary>The step of every frame, from the first, with the side of the detour.</summary>
    private static List<(double Time, RecoveryStep Step, int Side)> Steps(double seconds, Func<double, bool> wantsToMove, Func<double, float> speed)
    {
        var recovery = new StuckRecovery();
        var steps = new List<(double, RecoveryStep, int)>();
        for (var i = 0; i * Frame < seconds; i++)
        {
            var now = i * Frame + Offset;
            // DetourSide is read after Step, since the step may just have changed it.
            steps.Add((now, recovery.Step(now, wantsToMove(now), speed(now)), recovery.DetourSide));
        }
        return steps;
    }

    [Fact]
    public void A_car_that_wants_to_move_but_stands_backs_off_then_detours_to_one_side_and_next_time_to_the_other()
    {
        var steps = Steps(8, _ => true, _ => 0);

        // Stuck from the start: wait, back off, detour; the detour makes no headway either, so the
        // wait runs on through it, and the next back-off comes and turns the other way.
        var runs = Runs(steps);
        Assert.Equal(RecoveryStep.Drive, runs[0].Step);
        // Lengths are counted in whole frames of 0.02 s, so each may miss the configured time by
        // about a frame.
        Assert.Equal(Defaults.StuckSeconds, runs[0].Length, 1.5 * Frame);
        var cycle = runs.Skip(1).Take(2).ToList();
        Assert.Equal([RecoveryStep.Reverse, RecoveryStep.Detour], cycle.Select(r => r.Step));
        Assert.Equal(Defaults.ReverseSeconds, cycle[0].Length, 1.5 * Frame);
        Assert.Equal(Defaults.StuckSeconds, cycle[1].Length, 1.5 * Frame);
        Assert.Equal(RecoveryStep.Reverse, runs[3].Step);
        // The side changes with each back-off, starting with 1, which the detour test below shows
        // to be the right.
        Assert.Equal([1, -1, 1], runs.Where(r => r.Step == RecoveryStep.Reverse).Take(3).Select(r => r.Side));
        // Only an upper bound holds for all of them, because the end of the 8 s may cut the last
        // one short.
        Assert.All(runs.Where(r => r.Step == RecoveryStep.Reverse), r => Assert.InRange(r.Length, 0, Defaults.ReverseSeconds + Frame));
    }

    [Fact]
    public void After_a_back_off_a_car_that_gets_going_detours_for_its_while_and_then_drives_on()
    {
        // The car stands until the wait and the back-off are both over, then moves at 5, so the
        // detour is the first stretch with headway and runs its full time.
        var backedOffAt = Defaults.StuckSeconds + Defaults.ReverseSeconds;
        var runs = Runs(Steps(6, _ => true, t => t < backedOffAt ? 0 : 5));

        Assert.Equal([RecoveryStep.Drive, RecoveryStep.Reverse, RecoveryStep.Detour, RecoveryStep.Drive], runs.Select(r => r.Step));
        Assert.Equal(Defaults.DetourSeconds, runs[2].Length, 1.5 * Frame);
    }

    /// <summary>
    /// The speed of -3 shows that rolling backwards counts as headway too.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 3f)]
    [InlineData(true, -3f)]
    public void A_car_that_holds_still_on_purpose_or_makes_headway_never_backs_off(bool wantsToMove, float speed) =>
        Assert.All(Steps(10, _ => wantsToMove, _ => speed), s => Assert.Equal(RecoveryStep.Drive, s.Step));

    [Fact]
    public void A_moment_of_headway_starts_the_wait_again()
    {
        var steps = Steps(3, _ => true, t => t is > 0.5 and < 0.6 ? 2 : 0);

        // The wait counts from 0.6 s, when the headway ends, and not from the first frame.
        Assert.Equal(0.6 + Defaults.StuckSeconds, steps.First(s => s.Step == RecoveryStep.Reverse).Time, 2);
    }

    [Theory]
    [InlineData(1, 10, 0)]
    [InlineData(2, -10, 0)]
    public void A_detour_heads_off_the_target_by_its_angle_first_to_the_right_then_to_the_left(int backOffs, float x, float z)
    {
        var recovery = new StuckRecovery { DetourAngle = MathF.PI / 2 };
        var previous = RecoveryStep.Drive;
        // Counts the starts of back-offs, not their frames, and stops in the first frame of the
        // last one. One back-off leaves the side at right, two at left.
        for (var now = Offset; backOffs > 0; now += Frame)
        {
            var step = recovery.Step(now, true, 0);
            if (step == RecoveryStep.Reverse && previous != RecoveryStep.Reverse) backOffs--;
            previous = step;
        }

        // The target lies 10 ahead, so a quarter turn puts the detour point at (10, 0) on the
        // right or (-10, 0) on the left, at the same distance.
        var target = recovery.DetourTarget(new Vector2(0, 0), new Vector2(0, 10));

        Assert.Equal(x, target.X, 4);
        Assert.Equal(z, target.Y, 4);
    }

    private static List<(RecoveryStep Step, double Length, int Side)> Runs(List<(double Time, RecoveryStep Step, int Side)> steps)
    {
        var runs = new List<(RecoveryStep, double, int)>();
        var start = 0;
        // Goes one past the last index so that the final stretch is closed as well. Three equal
        // frames give a length of 0.06 s, and the side is that of the stretch's first frame.
        for (var i = 1; i <= steps.Count; i++)
        {
            if (i < steps.Count && steps[i].Step == steps[start].Step) continue;
            runs.Add((steps[start].Step, (i - start) * Frame, steps[start].Side));
            start = i;
        }
        return runs;
    }
}
