/*
 * Takes the master client away once the vote has started, by killing or by suspending its process,
 * and checks that the remaining players still reach the arena. Each test finds the master from the
 * JoinedRoom reports and waits for its VoteStarted before acting, so that the loss falls within
 * the vote.
 */
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>Losing the master client during the vote: the others finish the vote and the load without it, and a master that only hung gets its menu back.</summary>
[Collection(TimingSensitive.Name)]
public sealed class MasterLossTests(ITestOutputHelper output)
{
    /// <summary>
    /// Counted from after the arena has loaded, so it covers only the rest of the client's run.
    /// </summary>
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(20);

    // Past the service's 10 s silence limit, so it drops the hung client.
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(12);

    /// <summary>
    /// Two survivors are fewer than the three needed to start, yet the vote already under way must
    /// still end in one mode and a loaded arena.
    /// </summary>
    [Fact]
    public async Task The_players_left_when_the_master_dies_mid_vote_agree_and_load_the_arena()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        TestClientProcess[] players = [match.Join("alpha", "FaceToFace"), match.Join("bravo", "FaceToFace"), match.Join("charlie", "FaceToFace")];
        var joined = await Match.ExpectAllAsync(players, Milestone.JoinedRoom);
        // The reports are in the order of the players, so the index of the one marked master picks
        // its process.
        var master = players[Array.FindIndex(joined, j => j.Milestone.Master == true)];
        var survivors = players.Where(p => p != master).ToArray();

        await Match.ExpectAsync(master, Milestone.VoteStarted);
        master.Kill();

        var selected = await Match.ExpectAllAsync(survivors, Milestone.ModeSelected);
        var loaded = await Match.ExpectAllAsync(survivors, Milestone.ArenaLoaded);
        var mode = Assert.Single(selected.Select(s => s.Milestone.Mode).Distinct());
        Assert.Equal("FaceToFace", mode);
        Assert.All(loaded, arena => Assert.Equal(mode, arena.Milestone.Scene));
        foreach (var survivor in survivors) Assert.Equal(0, await survivor.WaitForExitAsync(ExitTimeout));
        Assert.All(survivors, Milestones.AssertClean);
    }

    /// <summary>
    /// Here the master's process survives: it must return to the menu by itself while the other
    /// player goes on to the arena alone.
    /// </summary>
    [Fact]
    public async Task A_master_that_hangs_mid_vote_until_it_is_dropped_comes_back_to_a_usable_Play_button()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 2, maxPlayersInRoom: 2);
        TestClientProcess[] players = [match.Join("alpha"), match.Join("bravo")];
        var joined = await Match.ExpectAllAsync(players, Milestone.JoinedRoom);
        var master = players[Array.FindIndex(joined, j => j.Milestone.Master == true)];
        var other = players.Single(p => p != master);

        await Match.ExpectAsync(master, Milestone.VoteStarted);
        master.Suspend();
        // The finally block resumes the process even if the wait fails, so it is never left
        // suspended by this step.
        try
        {
            await Task.Delay(Hang);
        }
        finally
        {
            master.Resume();
        }

        await Match.ExpectAsync(master, Milestone.PlayReady);
        await Match.ExpectAsync(other, Milestone.ArenaLoaded);
        Assert.Equal(0, await other.WaitForExitAsync(ExitTimeout));
        // Checked after the other client has played on and exited, which leaves a late load on the
        // old master time to show.
        Assert.DoesNotContain(master.Milestones, m => m.Milestone.Event == Milestone.ArenaLoaded);
        Assert.All(players, Milestones.AssertClean);
    }
}
