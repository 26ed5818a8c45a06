/*
 * Checks that ScheduledTimeline holds phases back until their time has come and limits how many
 * one Run may enter. The tests queue phases with their times, call Run with the current time and
 * record what the callback receives.
 */
namespace Velkor.Game.Tests.Rounds;

public sealed class ScheduledTimelineTests
{
    private enum Phase
    {
        A,
        B,
        C,
    }

    [Fact]
    public void Due_phases_are_entered_in_order_each_with_its_own_scheduled_time()
    {
        var timeline = new ScheduledTimeline<Phase>();
        timeline.Enqueue(Phase.A, 10);
        timeline.Enqueue(Phase.B, 20);
        timeline.Enqueue(Phase.C, 30);
        var entered = new List<string>();

        timeline.Run(9, (p, t) => entered.Add($"{p}@{t}"));
        // At 9 nothing was due. At 25 A and B are entered with their own times, 10 and 20, rather
        // than 25, while C at 30 stays queued.
        timeline.Run(25, (p, t) => entered.Add($"{p}@{t}"));

        Assert.Equal(["A@10", "B@20"], entered);
        Assert.Equal(1, timeline.Count);
    }

    [Fact]
    public void A_client_far_behind_catches_up_a_few_phases_a_frame()
    {
        var timeline = new ScheduledTimeline<Phase>();
        for (var i = 0; i < 10; i++) timeline.Enqueue(Phase.A, i);
        var perFrame = new List<int>();

        while (timeline.Count > 0)
        {
            var entered = 0;
            // All ten are due at 100, yet one Run enters four at most: 4, 4, then the remaining 2.
            timeline.Run(100, (_, _) => entered++);
            perFrame.Add(entered);
        }

        Assert.Equal([4, 4, 2], perFrame);
    }
}
