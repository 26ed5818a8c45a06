/*
 * Checks the first-run screen, the stored nickname and the separation of regions from the clients'
 * milestones. Players join without a vote, and their actor numbers from JoinedRoom are used to
 * find the matching PlayerSeen reports on the other clients. SeenAsync does that lookup for all
 * three tests. Checks that something did not happen come after waits that give it the chance to
 * happen.
 */
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>The first-run screen and the region: the names players give themselves and whom they meet.</summary>
public sealed class FrontEndTests(ITestOutputHelper output)
{
    /// <summary>
    /// Compares each name twice: as the player's own client set it, and as every other client saw
    /// it.
    /// </summary>
    [Fact]
    public async Task Fresh_players_pass_the_first_run_screen_with_their_names_and_each_sees_the_others_exact_names()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        // Surrounding spaces are typed too: what every other client sees is the trimmed name.
        (string Typed, string Name)[] names = [(" Alpha_One ", "Alpha_One"), ("bravo2", "bravo2"), ("Charlie_Racer", "Charlie_Racer")];
        // The null vote is passed explicitly because the options after it would otherwise be taken
        // for the vote. Each index gives a profile, and so a data folder, of its own.
        var players = names.Select((n, i) => match.Join($"player{i}", null, "--nickname", n.Typed)).ToArray();

        foreach (var (player, (_, name)) in players.Zip(names))
        {
            var firstRun = await Match.ExpectAsync(player, Milestone.FirstRun);
            var set = await Match.ExpectAsync(player, Milestone.NicknameSet);
            Assert.True(firstRun.Milestone.Shown, $"{player.Profile} of a fresh profile sees the first-run screen");
            Assert.Equal(name, set.Milestone.Nickname);
        }
        // The results come back in the order of the players, so actors[i] belongs to names[i].
        var rooms = await Match.ExpectAllAsync(players, Milestone.JoinedRoom);
        var actors = rooms.Select(r => r.Milestone.Actor).ToArray();

        // Every ordered pair is checked: three players with two others each give six sightings.
        foreach (var (player, index) in players.Select((p, i) => (p, i)))
        {
            var others = Enumerable.Range(0, players.Length).Where(i => i != index);
            foreach (var other in others)
            {
                var seen = await SeenAsync(player, actors[other]);
                Assert.Equal(names[other].Name, seen.Milestone.Nickname);
            }
        }
        Assert.All(players, Milestones.AssertClean);
    }

    /// <summary>
    /// Joins the same profile twice, with a kill between, to show that the name outlives the
    /// process.
    /// </summary>
    [Fact]
    public async Task A_restarted_player_skips_the_first_run_screen_and_others_see_the_stored_name()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 2, maxPlayersInRoom: 2);
        var first = match.Join("alpha", null, "--nickname", "Alpha_One");
        // Killing earlier could end the client before it has taken its name, and the restart would
        // then have nothing to show.
        await Match.ExpectAsync(first, Milestone.NicknameSet);
        first.Kill();
        // Once the service has dropped the killed connection (closed when it goes silent), with any room it held, the restart plays afresh.
        Assert.True(await match.Service.WritesAsync(line => line.StartsWith("Connection ", StringComparison.Ordinal)
            && (line.EndsWith(" disconnected.", StringComparison.Ordinal) || line.EndsWith(" closed.", StringComparison.Ordinal)), Match.MilestoneTimeout),
            "the service drops a killed client");

        // The same profile name leads to the same data folder, which Join keeps if it exists. No
        // nickname is passed this time, so the name can only come from what was stored.
        var restarted = match.Join("alpha");
        var other = match.Join("bravo", null, "--nickname", "Bravo_Two");
        // FirstRun is reported even when the screen is skipped; Shown tells the two cases apart,
        // so this wait does not run out.
        var firstRun = await Match.ExpectAsync(restarted, Milestone.FirstRun);
        var actor = (await Match.ExpectAsync(restarted, Milestone.JoinedRoom)).Milestone.Actor;
        var seen = await SeenAsync(other, actor);

        Assert.False(firstRun.Milestone.Shown, "the first-run screen is passed once per profile");
        Assert.Equal("Alpha_One", seen.Milestone.Nickname);
        Assert.All([restarted, other], Milestones.AssertClean);
    }

    /// <summary>
    /// Two players in one region must see each other while a third, in another region, sees nobody
    /// and is seen by nobody.
    /// </summary>
    [Fact]
    public async Task Players_in_different_regions_never_meet()
    {
        // One room could hold all three, so a lack of seats cannot be what keeps them apart.
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        var europe = match.Join("europe", null, "--region", "eu", "--nickname", "Europe_One");
        var america = match.Join("america", null, "--region", "us", "--nickname", "America_One");
        var europeRoom = await Match.ExpectAsync(europe, Milestone.JoinedRoom);
        await Match.ExpectAsync(america, Milestone.JoinedRoom);

        // A second European meets the first, and by then both the others were in their rooms.
        var neighbour = match.Join("neighbour", null, "--region", "eu", "--nickname", "Neighbour");
        // Joins only after the other two are in their rooms, so the absence checks below cover a
        // time when all three were present.
        var neighbourRoom = await Match.ExpectAsync(neighbour, Milestone.JoinedRoom);
        // Sightings are awaited in both directions, which shows that meeting works before its
        // absence is asserted for the other region.
        await SeenAsync(europe, neighbourRoom.Milestone.Actor);
        await SeenAsync(neighbour, europeRoom.Milestone.Actor);

        Assert.Equal("us", (await Match.ExpectAsync(america, Milestone.RegionJoined)).Milestone.Message);
        // Looks at everything received so far without waiting, so it must stay after the sightings
        // above.
        Assert.DoesNotContain(america.Milestones, m => m.Milestone.Event == Milestone.PlayerSeen);
        Assert.All([europe, neighbour], p => Assert.DoesNotContain(p.Milestones, m => m.Milestone.Nickname == "America_One"));
        Assert.All([europe, america, neighbour], Milestones.AssertClean);
    }

    /// <summary>
    /// Filters by actor as well as by event, because the first PlayerSeen on a client may be about
    /// a different player. The description passed along names the actor in the failure message.
    /// </summary>
    private static async Task<ReceivedMilestone> SeenAsync(TestClientProcess player, int? actor) =>
        await Match.ExpectAsync(player, $"sight of player {actor}", m => m.Event == Milestone.PlayerSeen && m.Actor == actor);
}
