/*
 * Checks how a mode vote is counted and how its tie-break seed is made, with no room or network
 * running. The counting tests fill a PropertyTable with the per-mode counters a room would hold
 * and ask VoteTally.TopModes for the leaders and their count. The seed tests give VoteTieBreak a
 * start time in seconds and check the int of milliseconds as well as the seed made from it.
 */
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class VoteTallyTests
{
    private static readonly GameMode[] Listed = [GameMode.Mayhem, GameMode.FaceToFace, GameMode.ColorDash];

    /// <summary>
    /// A null leaves the counter out of the table, while 0 writes it. With no counter at all the
    /// best count is 0 and every listed mode ties at it.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "Mayhem FaceToFace ColorDash", 0)]
    [InlineData(2, 2, 1, "Mayhem FaceToFace", 2)]
    [InlineData(null, 3, null, "FaceToFace", 3)]
    [InlineData(1, 1, 1, "Mayhem FaceToFace ColorDash", 1)]
    [InlineData(0, null, 4, "ColorDash", 4)]
    [InlineData(1, null, 1, "Mayhem ColorDash", 1)]
    public void The_top_modes_are_those_with_most_votes_in_list_order(int? mayhem, int? faceToFace, int? colorDash, string expected, int expectedBest)
    {
        var room = new PropertyTable();
        if (mayhem is { } m) room["Vote_Mayhem"] = m;
        if (faceToFace is { } f) room["Vote_FaceToFace"] = f;
        if (colorDash is { } c) room["Vote_ColorDash"] = c;

        var top = VoteTally.TopModes(Listed, room, out var best);

        Assert.Equal(expected, string.Join(' ', top));
        Assert.Equal(expectedBest, best);
    }

    [Fact]
    public void A_counter_that_is_not_an_int_counts_as_no_vote_and_is_reported()
    {
        using var log = LogCapture.Start();
        var room = new PropertyTable { ["Vote_Mayhem"] = "9", ["Vote_ColorDash"] = 1 };

        var top = VoteTally.TopModes(Listed, room, out var best);

        Assert.Equal([GameMode.ColorDash], top);
        Assert.Equal(1, best);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Vote_Mayhem"));
    }

    /// <summary>
    /// Milliseconds are cut toward zero, so -0.0019 s is -1.9 ms and gives -1. Finite values beyond
    /// the int range stop at its ends, but 1e306 * 1000 overflows to infinity and so gives
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(1.2345678, 1234)]
    [InlineData(1.0009999, 1000)]
    [InlineData(-0.0019, -1)]
    [InlineData(0.0, 0)]
    [InlineData(2147483.6475, 2147483647)]
    [InlineData(3e6, int.MaxValue)]
    [InlineData(1e300, int.MaxValue)]
    [InlineData(-3e6, int.MinValue)]
    [InlineData(double.PositiveInfinity, int.MinValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(double.NaN, 0)]
    [InlineData(1e306, int.MinValue)]
    public void The_start_time_becomes_truncated_saturated_milliseconds_before_the_mask(double startTime, int expected)
    {
        Assert.Equal(expected, VoteTieBreak.ToInt32Saturating(startTime * 1000));
        Assert.Equal(expected ^ 0xABCDEF, VoteTieBreak.SeedFromStartTime(startTime));
    }

    [Fact]
    public void Rooms_whose_start_time_saturates_share_one_seed()
    {
        // 5e6 s is 5e9 ms and 9e9 s is 9e12 ms, both above 2147483647.
        Assert.Equal(VoteTieBreak.SeedFromStartTime(5e6), VoteTieBreak.SeedFromStartTime(9e9));
        Assert.Equal(int.MaxValue ^ 11259375, VoteTieBreak.SeedFromStartTime(5e6));
    }
}
