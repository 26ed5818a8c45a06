using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// The end of a whole Mayhem match on every client: the places and credits of the results screen,
/// the wallet paid once, one wreck and one explosion per death, the players out early watching
/// the others through their cameras, and everyone back in the main menu.
/// </summary>
[Collection(TimingSensitive.Name)]
public sealed class MatchEndTests(ITestOutputHelper output)
{
    private static readonly string[] Profiles = ["alpha", "bravo", "charlie", "delta"];

    // Distinct starting balances, so a client credited with another's reward cannot pass.
    private static readonly int[] StartingCredits = [1000, 2000, 3000, 4000];

    private static readonly int[] RewardByPlace = [800, 400, 150, 100];

    // Two park in the safe zone, one nearer its edge, and two in corners outside it: the cull at
    // the shrink's start takes the corner pair together, and the shrinking zone the one nearer
    // its edge some seconds later, which leaves the corner pair the time to spectate.
    private static readonly string[] Autopilots = ["point:-6,0", "point:10,0", "point:34,-34", "point:-34,-34"];

    // A loaded machine may take a frame or two more than the 0.2 s to the results.
    private const double ResultsDelaySlack = 1;

    // The zone's edge passes the nearer car about 10 s into this shrink: time for the corner pair
    // to choose to spectate (4 s after the death) and step twice, on a loaded machine too.
    private const double ShrinkSeconds = 20;

    [Fact]
    public async Task A_Mayhem_match_ends_with_places_and_rewards_paid_once_explosions_spectators_and_the_menu_on_every_client()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 4, maxPlayersInRoom: 4);
        var clients = Profiles.Select((p, i) => match.Join(p, "Mayhem", [.. Options(i)])).ToArray();

        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(MayhemRound.ExitTimeout));

        var reports = clients.Select(RoundReport.Of).ToList();
        var winner = MayhemRound.AssertSameEnd(reports);
        var eliminations = reports[0].Eliminations;
        Assert.Equal(Profiles.Length - 1, eliminations.Count);
        var places = Places(reports.Select(r => r.Actor), eliminations);
        Assert.Equal(1, places[winner]);

        for (var i = 0; i < clients.Length; i++)
        {
            var report = reports[i];
            var place = places[report.Actor];
            AssertPlaceAndReward(report, place, StartingCredits[i]);
            AssertStoredWallet(match.ProfileStore(Profiles[i]), StartingCredits[i] + RewardByPlace[place - 1], place == 1 ? 1 : 0);
            AssertOneWreckAndExplosionPerDeath(report, eliminations);
            Assert.Single(report.All(Milestone.ExitToMenu));
        }
        AssertSpectators(reports, eliminations);
        Assert.All(clients, Milestones.AssertClean);
    }

    // Every client presses the results screen's buttons: spectate when offered, Next twice on
    // the observer page, and the exit.
    private static IEnumerable<string> Options(int player) =>
    [
        .. MayhemRound.PlayOptions(player, Autopilots[player], ShrinkSeconds),
        "--credits", StartingCredits[player].ToString(CultureInfo.InvariantCulture),
        "--results", "spectate",
        "--observer-steps", "next,next",
        "--stay", MayhemRound.ExitTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture),
    ];

    /// <summary>Each actor's place: the one left standing first, then the later deaths before the earlier.</summary>
    private static Dictionary<int, int> Places(IEnumerable<int> actors, IReadOnlyList<(int Actor, double DeathTime)> eliminations)
    {
        var dead = eliminations.ToDictionary(e => e.Actor, e => e.DeathTime);
        return actors
            .OrderBy(a => dead.ContainsKey(a))
            .ThenByDescending(a => dead.GetValueOrDefault(a))
            .Select((actor, index) => (actor, index))
            .ToDictionary(p => p.actor, p => p.index + 1);
    }

    private static void AssertPlaceAndReward(RoundReport report, int place, int startingCredits)
    {
        var shown = report.Single(Milestone.Place);
        Assert.Equal((place, $"{place}/4"), (shown.PlaceNumber, shown.PlaceText));
        var trophy = place == 1 ? 1 : 0;
        var reward = report.Single(Milestone.Reward);
        Assert.Equal(RewardByPlace[place - 1], reward.Earned);
        var paid = (startingCredits, startingCredits + reward.Earned, 0, trophy);
        Assert.Equal(paid, (reward.CreditsBefore, reward.CreditsAfter, reward.TrophiesBefore, reward.TrophiesAfter));
        var back = report.Single(Milestone.ExitToMenu);
        Assert.Equal(paid, (back.CreditsBefore, back.CreditsAfter, back.TrophiesBefore, back.TrophiesAfter));
    }

    // What the profile holds on disk after the client has gone: the reward once, nothing more.
    private static void AssertStoredWallet(string storeFile, int credits, int trophies)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(storeFile));
        var ints = document.RootElement.GetProperty("ints");
        Assert.Equal(credits, ints.GetProperty("PlayerCurrency").GetInt32());
        Assert.Equal(trophies, ints.TryGetProperty("PlayerTrophys", out var stored) ? stored.GetInt32() : 0);
    }

    private static void AssertOneWreckAndExplosionPerDeath(RoundReport report, IReadOnlyList<(int Actor, double DeathTime)> eliminations)
    {
        var dead = eliminations.Select(e => e.Actor).Order();
        Assert.Equal(dead, report.All(Milestone.Wreck).Select(m => m.Actor!.Value).Order());
        Assert.Equal(dead, report.All(Milestone.ExplosionSound).Select(m => m.Actor!.Value).Order());
    }

    /// <summary>
    /// The players out while two or more others were still in were offered to spectate (and
    /// nobody else) and chose it. Each Next brought the view to the next other player by actor
    /// number, wrapping round (a wreck stays watchable while it is in the arena), and every
    /// player still in when the watching began was watched before the round was over.
    /// </summary>
    private static void AssertSpectators(IReadOnlyList<RoundReport> reports, IReadOnlyList<(int Actor, double DeathTime)> eliminations)
    {
        var deaths = eliminations.ToDictionary(e => e.Actor, e => e.DeathTime);
        var actors = reports.Select(r => r.Actor).Order().ToList();
        foreach (var report in reports)
        {
            // The results come up 0.2 s after the death and count who is in then.
            var firstPage = report.All(Milestone.ResultsShown).First(m => m.Page == "results");
            var offered = firstPage.Buttons!.Contains("spectate");
            if (deaths.TryGetValue(report.Actor, out var death))
            {
                int InAfter(double seconds) => actors.Count(a => a != report.Actor && (!deaths.TryGetValue(a, out var other) || other > death + seconds));
                if (InAfter(ResultsDelaySlack) >= 2) Assert.True(offered, $"actor {report.Actor} was not offered to spectate");
                if (InAfter(0) < 2) Assert.False(offered, $"actor {report.Actor} was offered to spectate with one player left");
            }
            else
            {
                Assert.False(offered, "the winner was offered to spectate");
            }
            Assert.Equal(offered ? ["exit", "spectate"] : ["exit"], firstPage.Buttons!.Order());
            if (offered) AssertWatchedAround(report, actors.Where(a => a != report.Actor).ToList());
        }
    }

    private static void AssertWatchedAround(RoundReport report, List<int> others)
    {
        Assert.Contains(report.All(Milestone.ResultsShown), m => m.Page == "observer");
        var eliminated = new HashSet<int>();
        HashSet<int>? inWhenWatchingBegan = null;
        var watched = new HashSet<int>();
        int? current = null;
        var stepped = false;
        var steps = 0;
        foreach (var line in report.Lines.TakeWhile(m => m.Event != Milestone.RoundOver))
        {
            if (line.Event == Milestone.PlayerEliminated)
            {
                eliminated.Add(line.Actor!.Value);
            }
            else if (line.Event == Milestone.SpectatorStep)
            {
                Assert.Equal("next", line.Message);
                stepped = true;
                steps++;
            }
            else if (line.Event == Milestone.Spectating && line.Actor is >= 0 and var actor)
            {
                inWhenWatchingBegan ??= [.. others.Where(a => !eliminated.Contains(a))];
                if (stepped && current is { } from)
                    Assert.True(others[(others.IndexOf(from) + 1) % others.Count] == actor, $"actor {report.Actor} stepped on from actor {from} to {actor}");
                stepped = false;
                current = actor;
                watched.Add(actor);
            }
        }
        Assert.True(steps > 0, $"actor {report.Actor} pressed Next no time before the round was over");
        Assert.NotNull(inWhenWatchingBegan);
        Assert.Subset(watched, inWhenWatchingBegan);
    }
}
