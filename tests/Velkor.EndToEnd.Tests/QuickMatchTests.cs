/*
 * Starts a match service and headless clients through Match, then checks which room the players
 * land in. Both tests set the start minimum and the room size to three, so three clients fill one
 * room. They wait for the milestones the clients report before asserting anything about rooms,
 * masters or actors.
 */
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>Pressing Play: where the players end up.</summary>
public sealed class QuickMatchTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Players_pressing_Play_together_share_one_room_with_one_master()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        TestClientProcess[] players = [match.Join("alpha"), match.Join("bravo"), match.Join("charlie")];

        var joined = await Match.ExpectAllAsync(players, Milestone.JoinedRoom);

        // Distinct comes before Single: three equal names collapse to one, while a player in a
        // second room would leave two and fail.
        var room = Assert.Single(joined.Select(j => j.Milestone.Room).Distinct());
        Assert.StartsWith("CommonRoom", room);
        Assert.Single(joined, j => j.Milestone.Master == true);
        Assert.Distinct(joined.Select(j => j.Milestone.Actor));
        Assert.All(players, Milestones.AssertClean);
    }

    [Fact]
    public async Task A_player_pressing_Play_after_the_vote_began_gets_another_room()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        TestClientProcess[] players = [match.Join("alpha"), match.Join("bravo"), match.Join("charlie")];
        var joined = await Match.ExpectAllAsync(players, Milestone.JoinedRoom);
        // The vote must be under way before delta joins, or this would not cover a late arrival.
        await Match.ExpectAllAsync(players, Milestone.VoteStarted);

        var late = match.Join("delta");
        var lateJoin = await Match.ExpectAsync(late, Milestone.JoinedRoom);

        Assert.NotEqual(joined[0].Milestone.Room, lateJoin.Milestone.Room);
        Assert.Equal("CommonRoom2", lateJoin.Milestone.Room);
        Assert.True(lateJoin.Milestone.Master);
        Milestones.AssertClean(late);
    }
}
