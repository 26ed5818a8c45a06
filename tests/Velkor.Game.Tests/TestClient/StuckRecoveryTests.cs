using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class StuckRecoveryTests
{
    private const double Frame = 0.02;

    // Frames fall a millisecond off the round numbers, so no test hangs on a tie of sums of floats.
    private const double Offset = 0.001;

    /// <summary>The times of the frames on which it backs off.</summary>
    private static List<double> ReversingTimes(double seconds, Func<double, bool> wantsToMove, Func<double, float> speed)
    {
        var recovery = new StuckRecovery();
        var times = new List<double>();
        for (var i = 0; i * Frame < seconds; i++)
        {
            var now = i * Frame + Offset;
            if (recovery.ShouldReverse(now, wantsToMove(now), speed(now))) times.Add(now);
        }
        return times;
    }

    [Fact]
    public void A_car_that_wants_to_move_but_stands_backs_off_for_a_second_at_a_time_and_tries_again()
    {
        var reversing = ReversingTimes(6, _ => true, _ => 0);

        // Stuck from 0: backs off from 1.2 s for a second, tries for 1.2 s, backs off again, and so on (each to a frame).
        var stretches = Stretches(reversing);
        Assert.Equal(3, stretches.Count);
        Assert.InRange(stretches[0].From, 1.2, 1.2 + 1.5 * Frame);
        Assert.All(stretches.SkipLast(1), s => Assert.InRange(s.To - s.From, 1.0 - 1.5 * Frame, 1.0));
        Assert.All(stretches.Zip(stretches.Skip(1)), p => Assert.InRange(p.Second.From - p.First.To, 1.2, 1.2 + 2.5 * Frame));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 3f)]
    [InlineData(true, -3f)]
    public void A_car_that_holds_still_on_purpose_or_makes_headway_never_backs_off(bool wantsToMove, float speed) =>
        Assert.Empty(ReversingTimes(10, _ => wantsToMove, _ => speed));

    [Fact]
    public void A_moment_of_headway_starts_the_wait_again()
    {
        var reversing = ReversingTimes(3, _ => true, t => t is > 1.0 and < 1.1 ? 2 : 0);

        Assert.Equal(1.1 + 1.2, reversing[0], 2);
    }

    private static List<(double From, double To)> Stretches(List<double> times)
    {
        var stretches = new List<(double, double)>();
        var from = times[0];
        for (var i = 1; i <= times.Count; i++)
        {
            if (i < times.Count && times[i] - times[i - 1] < Frame * 1.5) continue;
            stretches.Add((from, times[i - 1]));
            if (i < times.Count) from = times[i];
        }
        return stretches;
    }
}
