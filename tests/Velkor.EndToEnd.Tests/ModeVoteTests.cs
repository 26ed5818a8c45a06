/*
 * Runs a three-player lobby vote and follows each client from the vote's start to the loaded
 * arena. The milestones are awaited in that order, then compared across clients, and the clean
 * exits are checked last.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>The lobby vote: which mode wins and that every player follows it into its arena.</summary>
public sealed class ModeVoteTests(ITestOutputHelper output)
{
    private static readonly TimeSpan VoteToArena = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Two votes to one must win; with no votes the test accepts any votable mode, as long as all
    /// three clients report the same one.
    /// </summary>
    [Theory]
    [InlineData("ColorDash", "ColorDash", "Mayhem", "ColorDash")]
    [InlineData(null, null, null, null)]
    public async Task Every_player_loads_the_arena_of_the_chosen_mode(string? voteA, string? voteB, string? voteC, string? expectedMode)
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        TestClientProcess[] players = [match.Join("alpha", voteA), match.Join("bravo", voteB), match.Join("charlie", voteC)];

        var started = await Match.ExpectAllAsync(players, Milestone.VoteStarted);
        var selected = await Match.ExpectAllAsync(players, Milestone.ModeSelected);
        var loaded = await Match.ExpectAllAsync(players, Milestone.ArenaLoaded);

        var mode = Assert.Single(selected.Select(s => s.Milestone.Mode).Distinct());
        if (expectedMode is null) Assert.Contains(mode, Milestones.VotableModes);
        else Assert.Equal(expectedMode, mode);
        // Counting from the earliest client's vote start makes the limit cover the slowest client
        // too: first start at 2 s means the last arena by 17 s.
        var voteStart = started.Min(s => s.ArrivedAt);
        Assert.All(loaded, arena =>
        {
            Assert.Equal(mode, arena.Milestone.Scene);
            Assert.InRange(Stopwatch.GetElapsedTime(voteStart, arena.ArrivedAt), TimeSpan.Zero, VoteToArena);
        });
        foreach (var player in players) Assert.Equal(0, await player.WaitForExitAsync(ExitTimeout));
        Assert.All(players, Milestones.AssertClean);
    }
}
