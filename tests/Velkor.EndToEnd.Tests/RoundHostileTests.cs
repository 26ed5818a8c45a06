using Velkor.Net;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>A player in the room who is not a game, and not the master, tries to decide the round.</summary>
public sealed class RoundHostileTests(ITestOutputHelper output)
{
    private const string StartCall = "Rpc_SetStart";
    private const double Stall = 0.5;
    private static readonly string[] Profiles = ["alpha", "bravo", "charlie", "delta"];

    [Fact]
    public async Task A_stranger_who_writes_the_start_countdown_winner_and_game_end_or_calls_the_start_changes_nothing()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 5, maxPlayersInRoom: 5);
        var clients = Profiles.Select((p, i) => match.Join(p, "Mayhem", MayhemRound.Options(i))).ToArray();
        // The stranger comes in last, filling the room: a game client is its master and the vote starts.
        var room = Assert.Single((await Match.ExpectAllAsync(clients, Milestone.JoinedRoom)).Select(j => j.Milestone.Room).Distinct())!;
        using var hostile = new HostileClient(match.Service);
        var stranger = await hostile.JoinAsync(room, Match.MilestoneTimeout);
        // It claims to have loaded the arena, so that the start does not wait out the lobby's timeout for it.
        hostile.Do(c => c.SetPlayerProperties(stranger, new PropertyTable { ["HAS_L"] = true }));
        var controller = (await Match.ExpectAsync(clients[0], Milestone.ArenaLoaded)).Milestone.View!.Value;

        // Before the round: the started mark, the countdown, a winner, the game end and the start call, ahead of the master.
        Assert.True(await hostile.WaitUntilAsync(c => c.CurrentRoom?.CustomProperties.ContainsKey("INT_STP") == true, Match.MilestoneTimeout),
            "The room never got its set-up mark.");
        hostile.Do(c => Attack(c, stranger, controller, asMaster: true));

        await Match.ExpectAllAsync(clients, Milestone.RoundStarted);
        // In the round: all of it again, over whatever the master wrote meanwhile. Then the stranger
        // leaves: without a vehicle it is never culled, and while it stays the round has two players standing.
        hostile.Do(c =>
        {
            Attack(c, stranger, controller, asMaster: false);
            return c.LeaveRoom();
        });

        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(MayhemRound.ExitTimeout));
        var reports = clients.Select(RoundReport.Of).ToList();
        var winner = MayhemRound.AssertAgreed(reports);
        Assert.NotEqual(stranger, winner);
        var stamp = reports[0].MasterWrite("MHM_CTW_S").Value;
        for (var i = 0; i < clients.Length; i++)
        {
            var report = reports[i];
            var countdownKey = report.MasterWrite("MHM_CTW_S");
            Assert.Equal(stamp, countdownKey.Value);
            var countdown = countdownKey.Time!.Value;
            // The countdown runs from the master's key, and the round starts on its "GO!".
            Assert.Equal(["3", "2", "1", "GO!"], report.Cues.Select(c => c.Cue));
            // Never early; late only by what a loaded machine stalls a frame.
            Assert.InRange(report.Cues[0].Time - countdown, 0.15, 0.25 + Stall);
            Assert.InRange(report.Cues[3].Time - countdown, 3.15, 3.25 + Stall);
            Assert.InRange(report.RoundStart - countdown, 3.15, 3.25 + Stall);
            // No early end: nobody is out before the zone's cull.
            Assert.True(report.Single(Milestone.RoundOver).Time >= report.Phases[2].Time, "the round ended before the cull");
            foreach (var key in (string[])["MHM_STRTD", "MHM_CTW_S", "GME_END", "WIN_PLR_N"])
                await Match.ExpectAsync(clients[i], $"the refusal of {key}", m => m.Event == Milestone.Warning
                    && m.Message == $"Room key \"{key}\" written by actor {stranger}, who was not the master, ignored.");
            Assert.Equal(2, clients[i].Milestones.Count(m => m.Milestone.Event == Milestone.Warning
                && m.Milestone.Message == $"{StartCall} from actor {stranger}, who was not the master, refused."));
        }
        Assert.All(clients, Milestones.AssertClean);
    }

    /// <summary>
    /// Writes the round's decisions and calls its start. Before the round they go in as the
    /// master's would, check-and-set against absent keys, to be there first; in the round as
    /// plain writes over them.
    /// </summary>
    private static bool Attack(NetClient client, int stranger, int controller, bool asMaster)
    {
        Write(client, asMaster, ("MHM_STRTD", true));
        Write(client, asMaster: false, ("MHM_CTW_S", client.ServerTimestamp - 2000));
        Write(client, asMaster, ("WIN_PLR_N", "Stranger"), ("WIN_PLR_A", stranger), ("WIN_PLR_VCL_N", "Vehicle_Sprite"), ("GME_WIN", true));
        Write(client, asMaster, ("GME_END", true));
        return client.SendRemoteCall(controller, StartCall, RemoteCallTarget.AllBuffered, client.ServerTime, 1f, 12345);
    }

    private static void Write(NetClient client, bool asMaster, params (string Key, object Value)[] entries)
    {
        var properties = new PropertyTable();
        var absent = new PropertyTable();
        foreach (var (key, value) in entries)
        {
            properties[key] = value;
            absent[key] = null;
        }
        client.SetRoomProperties(properties, asMaster ? absent : null);
    }
}
