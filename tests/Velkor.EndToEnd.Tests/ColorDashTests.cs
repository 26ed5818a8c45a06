using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// ColorDash played to the end by autopilots: every client computes the same cycle on its own
/// (grids, phase times, announced colours), the players who stay on a falling tile drop out on
/// every client alike, and one winner is reported everywhere.
/// </summary>
public sealed class ColorDashTests(ITestOutputHelper output)
{
    // How far a client may enter a phase after its scheduled shared time (its frames and stalls).
    private const double PhaseLag = 0.05;

    /// <summary>The players, and the sub-round each drops out in (0: plays on to win).</summary>
    private static readonly (string Profile, int DropsAt)[] Players = [("alpha", 0), ("bravo", 1), ("charlie", 2), ("delta", 3)];

    [Fact]
    public async Task Four_autopilots_agree_on_every_grid_phase_and_colour_and_on_who_drops_out_when_and_who_wins()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 4, maxPlayersInRoom: 4);
        var clients = Players.Select(p => match.Join(p.Profile, "ColorDash", Autopilot(p.DropsAt, stay: 150))).ToArray();

        var joined = await Match.ExpectAllAsync(clients, Milestone.JoinedRoom);
        await Match.ExpectAllAsync(clients, Milestone.RoundStarted);
        var winners = await Match.ExpectAllAsync(clients, Milestone.WinnerDeclared);

        var actors = joined.Select(j => j.Milestone.Actor!.Value).ToArray();
        Assert.All(winners, w => Assert.Equal(actors[0], w.Milestone.Actor));
        var lastRound = Players.Max(p => p.DropsAt);
        var reference = Cycle(clients[0], lastRound);
        Assert.Equal(Enumerable.Range(1, lastRound), reference.Grids.Keys.Order());
        foreach (var client in clients)
        {
            var cycle = Cycle(client, lastRound);
            Assert.Equal(reference.Grids, cycle.Grids);
            Assert.Equal(reference.Colours, cycle.Colours);
            Assert.Equal(reference.Phases.Select(p => (p.Round, p.Phase, p.Scheduled)), cycle.Phases.Select(p => (p.Round, p.Phase, p.Scheduled)));
            Assert.All(cycle.Phases, p => Assert.InRange(p.Lag, 0, PhaseLag));
            output.WriteLine($"{client.Profile}: phases entered at most {cycle.Phases.Max(p => p.Lag) * 1000:0} ms after their time");

            // Each of the droppers is eliminated once, on every client; the winner never.
            var eliminated = client.Milestones.Where(m => m.Milestone.Event == Milestone.PlayerEliminated).Select(m => m.Milestone.Actor!.Value).ToList();
            Assert.Equal(actors.Skip(1).Order(), eliminated.Order());
        }
        for (var i = 1; i < Players.Length; i++)
        {
            var own = Assert.Single(clients[i].Milestones, m => m.Milestone.Event == Milestone.OwnEliminated).Milestone;
            Assert.Equal(Players[i].DropsAt, own.Round);
        }
        WriteArrivalSpread(clients, reference.Phases);
        Assert.All(clients, Milestones.AssertClean);
    }

    [Fact]
    public async Task A_player_who_drives_off_the_grid_falls_through_and_is_eliminated_exactly_once_everywhere()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        TestClientProcess[] clients =
        [
            match.Join("alpha", "ColorDash", Autopilot(0, stay: 60)),
            match.Join("bravo", "ColorDash", Autopilot(1, stay: 60)),
            match.Join("charlie", "ColorDash", "--autopilot", "point:400,0", "--stay", "60"),
        ];

        var joined = await Match.ExpectAllAsync(clients, Milestone.JoinedRoom);
        var fell = await Match.ExpectAsync(clients[2], Milestone.OwnEliminated);
        var winners = await Match.ExpectAllAsync(clients, Milestone.WinnerDeclared);

        // Off the grid before the first colour was even announced.
        Assert.Equal(1, fell.Milestone.Round);
        Assert.DoesNotContain(clients[2].Milestones, m => m.Milestone.Event == Milestone.ColourAnnounced && m.ArrivedAt < fell.ArrivedAt);
        var faller = joined[2].Milestone.Actor!.Value;
        Assert.All(clients, client => Assert.Single(client.Milestones, m => m.Milestone.Event == Milestone.PlayerEliminated && m.Milestone.Actor == faller));
        Assert.All(winners, w => Assert.Equal(joined[0].Milestone.Actor, w.Milestone.Actor));
        Assert.All(clients, Milestones.AssertClean);
    }

    private static string[] Autopilot(int dropsAt, int stay) =>
    [
        "--colordash-autopilot", "--stay", stay.ToString(CultureInfo.InvariantCulture),
        .. dropsAt > 0 ? new[] { "--stay-put-at-round", dropsAt.ToString(CultureInfo.InvariantCulture) } : [],
    ];

    private sealed record PhaseEntry(int Round, string Phase, double Scheduled, double Lag, long ArrivedAt);

    private sealed record CycleReport(Dictionary<int, (string, int)> Grids, Dictionary<int, (int, string?)> Colours, List<PhaseEntry> Phases);

    /// <summary>What a client reported of the sub-rounds up to <paramref name="lastRound"/>.</summary>
    private static CycleReport Cycle(TestClientProcess client, int lastRound)
    {
        var lines = client.Milestones.Where(m => m.Milestone.Round is { } round && round <= lastRound).ToList();
        return new CycleReport(
            lines.Where(m => m.Milestone.Event == Milestone.GridLaid).ToDictionary(m => m.Milestone.Round!.Value, m => (m.Milestone.Digest!, m.Milestone.Level!.Value)),
            lines.Where(m => m.Milestone.Event == Milestone.ColourAnnounced).ToDictionary(m => m.Milestone.Round!.Value, m => (m.Milestone.Level!.Value, m.Milestone.Message)),
            [.. lines.Where(m => m.Milestone.Event == Milestone.PhaseEntered)
                .Select(m => new PhaseEntry(m.Milestone.Round!.Value, m.Milestone.Phase!, m.Milestone.Time!.Value, m.Milestone.SeenAt!.Value - m.Milestone.Time!.Value, m.ArrivedAt))]);
    }

    /// <summary>How far apart in real time the clients' reports of each phase arrived here, for the record.</summary>
    private void WriteArrivalSpread(TestClientProcess[] clients, List<PhaseEntry> phases)
    {
        var worst = 0.0;
        foreach (var phase in phases)
        {
            var arrivals = clients.Select(c => Cycle(c, phase.Round).Phases.First(p => p.Round == phase.Round && p.Phase == phase.Phase).ArrivedAt).ToList();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(arrivals.Min(), arrivals.Max()).TotalMilliseconds);
        }
        output.WriteLine($"the clients' reports of one phase arrived at most {worst:0} ms apart");
    }
}
