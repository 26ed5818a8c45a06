/*
 * Plays three clients through losing the service and through leaving by choice, and tells the two
 * apart by their milestones. In the first test the service is killed once every arena has loaded,
 * and is restarted only after every client has pressed Reconnect; the match number then separates
 * the second game from the first. In the second test the clients play to the results and exit to
 * the menu, where no lost connection may be reported.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>The connection as the player meets it: a service that goes away mid-round, and a room left on purpose.</summary>
public sealed class ConnectionTests(ITestOutputHelper output)
{
    private static readonly string[] Profiles = ["alpha", "bravo", "charlie"];

    // A restart, the reconnect's back-off and a second vote, on a loaded machine.
    private const string LongTimeout = "150";

    [Fact]
    public async Task When_the_service_dies_mid_round_every_client_shows_the_overlay_and_after_Reconnect_all_are_back_in_the_lobby_and_play_again()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        var players = Profiles.Select(p => match.Join(p, "Mayhem", "--reconnect", "--matches", "2", "--timeout", LongTimeout)).ToArray();
        // All three must be in the arena before the kill, or a client could lose the service while
        // still joining.
        await Task.WhenAll(players.Select(p => Match.ExpectAsync(p, "the first arena", m => m.Event == Milestone.ArenaLoaded && m.Match == 1)));

        // Reconnect is pressed while the service is still away: the menu waits for it.
        match.Service.Kill();
        var lost = await Match.ExpectAllAsync(players, Milestone.ConnectionLost);
        await Match.ExpectAllAsync(players, Milestone.ReconnectPressed);
        await match.RestartServiceAsync();

        // Asking for match 2 matters, because the first game produced the same kinds of milestone.
        await Task.WhenAll(players.Select(p => Match.ExpectAsync(p, "the lobby again", m => m.Event == Milestone.JoinedLobby && m.Match == 2)));
        var rooms = await Task.WhenAll(players.Select(p => Match.ExpectAsync(p, "a new room", m => m.Event == Milestone.JoinedRoom && m.Match == 2)));
        await Task.WhenAll(players.Select(p => Match.ExpectAsync(p, "the second arena", m => m.Event == Milestone.ArenaLoaded && m.Match == 2)));

        Assert.All(lost, l => Assert.StartsWith("Connection Error: ", l.Milestone.Message));
        // One distinct room means the three met again instead of being spread over several.
        Assert.Single(rooms.Select(r => r.Milestone.Room).Distinct());
        foreach (var player in players) Assert.Equal(0, await player.WaitForExitAsync(Match.MilestoneTimeout));
        Assert.All(players, Milestones.AssertClean);
    }

    [Fact]
    public async Task Players_who_leave_the_results_for_the_menu_see_no_connection_error_and_the_winner_is_named_as_the_players_named_themselves()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        string[] names = ["Alpha_One", "Bravo_Two", "Charlie_3"];
        var players = Profiles.Select((p, i) => match.Join(p, "Mayhem",
            "--nickname", names[i], "--vehicle", "Sprite", "--autopilot", "mayhem", "--round-timings", "free=8,spawn=4,shrink=8",
            "--results", "exit", "--stay", LongTimeout, "--timeout", LongTimeout)).ToArray();

        // The wait equals the time limit given to the clients themselves, parsed from the same
        // constant.
        foreach (var player in players) Assert.Equal(0, await player.WaitForExitAsync(TimeSpan.FromSeconds(double.Parse(LongTimeout, CultureInfo.InvariantCulture))));

        // One list per client, left empty for a client that went before the winner was named.
        var declared = players.Select(p => p.Milestones.Where(m => m.Milestone.Event == Milestone.WinnerDeclared).Select(m => m.Milestone.Message).ToList()).ToList();
        // A player out early may leave for the menu before the last one is out and the winner named.
        Assert.Contains(declared, d => d.Count > 0);
        // Lists of "Bravo_Two", "Bravo_Two" and nothing reduce to one name, which passes. Two
        // different winners, or a profile name such as "bravo", would fail.
        Assert.Contains(Assert.Single(declared.SelectMany(d => d).Distinct()), names);
        Assert.All(players, p => Assert.Contains(p.Milestones, m => m.Milestone.Event == Milestone.ExitToMenu));
        // Leaving also ends a connection, so this checks that a chosen exit is not reported as a
        // loss.
        Assert.All(players, p => Assert.DoesNotContain(p.Milestones, m => m.Milestone.Event == Milestone.ConnectionLost));
        Assert.All(players, Milestones.AssertClean);
    }
}
