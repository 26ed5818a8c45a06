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
        var clients = Profiles.Select((p, i) => match.Join(p, "Mayhem", MayhemRound.Options(i))).ToArray();

        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(MayhemRound.ExitTimeout));

        var reports = clients.Select(RoundReport.Of).ToList();
        var winner = MayhemRound.AssertAgreed(reports);
        MayhemRound.AssertWinnerVehicle(reports, winner);
        Assert.All(clients, Milestones.AssertClean);
    }
}
