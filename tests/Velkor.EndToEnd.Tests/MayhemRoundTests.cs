/*
 * Plays whole four-client rounds in separate client processes and judges them by the reports built
 * from their milestones. Both tests join the clients with the shared options, wait for them to
 * exit, then pass the reports to MayhemRound's checks. The second kills the master once the round
 * has begun and judges the survivors alone.
 */
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>Whole Mayhem rounds played by autopilots: every client sees the same round to the same end.</summary>
public sealed class MayhemRoundTests(ITestOutputHelper output)
{
    private static readonly string[] Profiles = ["alpha", "bravo", "charlie", "delta"];

    [Fact]
    public async Task Four_autopilots_play_Mayhem_to_one_winner_that_every_client_agrees_on()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 4, maxPlayersInRoom: 4);
        // The index picks the vehicle by remainder: clients 0 and 2 drive Sprite, 1 and 3 Dune.
        var clients = Profiles.Select((p, i) => match.Join(p, "Mayhem", MayhemRound.Options(i))).ToArray();

        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(MayhemRound.ExitTimeout));

        var reports = clients.Select(RoundReport.Of).ToList();
        var winner = MayhemRound.AssertAgreed(reports);
        MayhemRound.AssertWinnerVehicle(reports, winner);
        Assert.All(clients, Milestones.AssertClean);
    }

    [Fact]
    public async Task When_the_master_dies_in_the_free_phase_the_other_three_take_over_and_finish_with_one_winner()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 4, maxPlayersInRoom: 4);
        var clients = Profiles.Select((p, i) => match.Join(p, "Mayhem", MayhemRound.Options(i))).ToArray();
        var joined = await Match.ExpectAllAsync(clients, Milestone.JoinedRoom);
        // The index found among the join results is used on clients, so both must keep the same
        // order.
        var master = clients[Array.FindIndex(joined, j => j.Milestone.Master == true)];
        var survivors = clients.Where(c => c != master).ToArray();

        var free = await Match.ExpectAsync(master, "the free phase", m => m.Event == Milestone.PhaseEntered && m.Phase == "Free");
        master.Kill();

        foreach (var survivor in survivors) Assert.Equal(0, await survivor.WaitForExitAsync(MayhemRound.ExitTimeout));
        var reports = survivors.Select(RoundReport.Of).ToList();
        var winner = MayhemRound.AssertAgreed(reports);
        // AssertAgreed takes the last eliminated as winner when nobody is left standing, which
        // could be the killed master's actor; this rules that out.
        Assert.Contains(winner, reports.Select(r => r.Actor));
        // The heartbeat hands the room to the lowest survivor well before the service drops the dead
        // master (10 s of silence); the new master decides the round's end.
        var heir = reports.Min(r => r.Actor);
        foreach (var report in reports)
        {
            var switched = report.All(Milestone.MasterSwitched)[0];
            Assert.Equal(heir, switched.Actor);
            // Both times are shared time: Free seen at 12.0 allows a switch up to 20.0.
            Assert.InRange(switched.Time!.Value - free.Milestone.SeenAt!.Value, 0, 8);
            Assert.Equal(heir, report.MasterWrite("GME_END").Writer);
        }
        Assert.All(survivors, Milestones.AssertClean);
    }
}
