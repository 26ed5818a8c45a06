/*
 * Plays whole FaceToFace races in separate client processes on a fresh service and judges them by
 * what each client reported. Each test starts a match, joins racers with the options built by
 * Racer, waits until their processes exit with code 0 and then compares the milestones through
 * RoundReport. In the first two tests the room holds only game clients, and the race ends by
 * finishing or by the clock. The third adds a HostileClient that joins by room name and sends its
 * messages once before and once after the round starts, so its waits between those steps must keep
 * their order.
 */
using System.Globalization;
using Velkor.Net;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// FaceToFace raced to the end by autopilots on the real service over UDP: every client agrees on
/// the winner, the finish order and the places; each racer's car goes through the checkpoint list
/// and its camera stays behind past the finish;
/// and a race whose time runs out ends on the master's flag with the racer still out on the track
/// not finished.
/// </summary>
public sealed class FaceToFaceRaceTests(ITestOutputHelper output)
{
    /// <summary>The cars handed out at the checkpoints, in order; a race of three legs changes twice.</summary>
    private static readonly string[] ChangedTo = ["Vehicle_Comet", "Vehicle_Ranger"];

    /// <summary>
    /// Used twice: as the test's wait for each process and, through Racer, as the client's own
    /// --timeout, here 200. It replaces the shorter exit waits of other tests because a client
    /// stays for a whole race.
    /// </summary>
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(200);

    /// <summary>
    /// The expected result is worked out here from each racer's own finish report, then every
    /// client's winner, standings and place are held against it, so clients that agree on a wrong
    /// order still fail.
    /// </summary>
    [Fact]
    public async Task Three_autopilots_race_to_the_finish_and_every_client_agrees_on_the_winner_the_order_and_the_places()
    {
        // Both limits equal the number of racers, so the places can be read as "n/3".
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        var clients = new[] { "alpha", "bravo", "charlie" }.Select(p => match.Join(p, "FaceToFace", Racer(autopilot: true, race: 300))).ToArray();

        // Reports are read only after every process has ended, since the checks on last entries
        // and on absent ones need the complete run.
        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));
        var reports = clients.Select(RoundReport.Of).ToList();
        var actors = reports.Select(r => r.Actor).ToList();
        var finishes = reports.Select(r => r.Single(Milestone.RaceFinished)).ToList();
        foreach (var (report, finish) in reports.Zip(finishes))
            output.WriteLine($"actor {report.Actor} finished after {finish.RaceTime:0.0} s");
        // Sorted by the milestone's Time rather than RaceTime. If actors 1, 2 and 3 finish at
        // times 50, 48 and 53, the order is 2, 1, 3.
        var order = actors.Zip(finishes).OrderBy(a => a.Second.Time).Select(a => a.First).ToList();

        // The inner Single demands one declaration per client; the Distinct that follows demands
        // the same text and actor from all of them.
        var winner = reports.Select(r => Assert.Single(r.All(Milestone.WinnerDeclared))).ToList();
        Assert.Single(winner.Select(w => (w.Message, w.Actor)).Distinct());
        Assert.Equal(order[0], winner[0].Actor);
        for (var i = 0; i < reports.Count; i++)
        {
            var report = reports[i];
            Assert.Equal(order, report.Single(Milestone.RaceStandings).Actors);
            // The index starts at zero, so one is added: with the order 2, 1, 3, actor 1 is at
            // index 1, takes place 2 and must show "2/3".
            var place = order.IndexOf(report.Actor) + 1;
            Assert.Equal($"{place}/3", report.Single(Milestone.Place).PlaceText);
            // The place may change during the race, so only the last one reported is compared.
            Assert.Equal(place, report.All(Milestone.RacePlace)[^1].PlaceNumber);
            // Compares whole sequences: a checkpoint that is skipped, repeated or taken out of
            // order fails.
            Assert.Equal([1, 2], report.All(Milestone.CheckpointPassed).Select(c => c.Checkpoints!.Value));
            Assert.Equal([false, true], report.All(Milestone.CheckpointPassed).Select(c => c.Lower!.Value));
            Assert.Equal(100, report.All(Milestone.RaceProgress)[^1].Progress);
            Assert.Single(report.All(Milestone.RoundOver));
            // The race must end by its finishers; a write of this flag would mean the clock had
            // ended it.
            Assert.Empty(report.Writes("FTF_TMR_E"));
            // Past the finish the camera stays behind: the race-end shot on a rig let go of the car, at the scene's root.
            Assert.Contains(report.All(Milestone.MainCamera), m => m.Message!.StartsWith("cameras [Cameras/Cinematic Camera]", StringComparison.Ordinal));
            // Each client is checked for every racer, itself included, which makes nine checks for
            // three clients.
            foreach (var racer in actors)
            {
                Assert.Equal(ChangedTo, report.All(Milestone.VehicleReplaced).Where(m => m.Actor == racer).Select(m => m.Template));
                AssertOneCarAtATime(report, racer);
            }
        }
        Assert.All(clients, Milestones.AssertClean);
    }

    /// <summary>
    /// Two racers drive and the third is started without the autopilot, so the race cannot be
    /// completed by all and has to end on its clock.
    /// </summary>
    [Fact]
    public async Task When_the_race_time_runs_out_the_master_flags_it_once_and_the_racer_still_on_the_track_did_not_finish()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 3, maxPlayersInRoom: 3);
        TestClientProcess[] clients =
        [
            match.Join("alpha", "FaceToFace", Racer(autopilot: true, race: RaceSeconds)),
            match.Join("bravo", "FaceToFace", Racer(autopilot: true, race: RaceSeconds)),
            match.Join("parked", "FaceToFace", Racer(autopilot: false, race: RaceSeconds)),
        ];

        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));
        var reports = clients.Select(RoundReport.Of).ToList();
        foreach (var report in reports)
        {
            // MasterWrite and the Single below work together: one write of the flag in the
            // client's report, and that one made by the master.
            var flag = report.MasterWrite("FTF_TMR_E");
            Assert.Equal("true", flag.Value);
            Assert.Single(report.Writes("FTF_TMR_E"));
            Assert.Single(report.All(Milestone.RoundOver));
        }
        // Which autopilot wins is left open, so either place passes. The total stays 3 because the
        // parked racer still counts.
        for (var i = 0; i < 2; i++) Assert.Matches("^[12]/3$", reports[i].Single(Milestone.Place).PlaceText);
        Assert.Equal("DNF", reports[2].Single(Milestone.Place).PlaceText);
        Assert.Empty(reports[2].All(Milestone.RaceFinished));
        Assert.All(clients, Milestones.AssertClean);
    }

    /// <summary>
    /// The stranger sends its flag and start call both before and after the round starts; the race
    /// must still run to a true finish, and the clients must log the refusals.
    /// </summary>
    [Fact]
    public async Task A_stranger_who_flags_the_race_time_calls_the_start_and_sends_false_race_events_changes_nothing()
    {
        // The fourth seat is the stranger's: with a minimum of 4, the match waits for it.
        using var match = await Match.StartAsync(output, minPlayersToStart: 4, maxPlayersInRoom: 4);
        var clients = new[] { "alpha", "bravo", "charlie" }.Select(p => match.Join(p, "FaceToFace", Racer(autopilot: true, race: 300))).ToArray();
        // Single over the distinct names proves the three clients share one room, whose name the
        // stranger needs to join.
        var room = Assert.Single((await Match.ExpectAllAsync(clients, Milestone.JoinedRoom)).Select(j => j.Milestone.Room).Distinct())!;
        using var hostile = new HostileClient(match.Service);
        var stranger = await hostile.JoinAsync(room, Match.MilestoneTimeout);
        hostile.Do(c => c.SetPlayerProperties(stranger, new PropertyTable { ["HAS_L"] = true }));
        // The view reported with the loaded arena is the target that the stranger's remote calls
        // are addressed to.
        var controller = (await Match.ExpectAsync(clients[0], Milestone.ArenaLoaded)).Milestone.View!.Value;
        var victim = (await Match.ExpectAsync(clients[0], Milestone.JoinedRoom)).Milestone.Actor!.Value;

        // The first messages wait for this key, so they reach a room that is already set up but
        // whose round has not been seen to start.
        Assert.True(await hostile.WaitUntilAsync(c => c.CurrentRoom?.CustomProperties.ContainsKey("INT_STP") == true, Match.MilestoneTimeout),
            "The room never got its set-up mark.");
        // Do takes a function with a result, so the last call's value is returned though nobody
        // uses it. Both sends run under one hold of the client's lock.
        hostile.Do(c =>
        {
            c.SetRoomProperties(new PropertyTable { ["FTF_TMR_E"] = true }, new PropertyTable { ["FTF_TMR_E"] = null });
            return c.SendRemoteCall(controller, StartCall, RemoteCallTarget.AllBuffered, c.ServerTime, 1f, 12345);
        });
        await Match.ExpectAllAsync(clients, Milestone.RoundStarted);
        // Second round of messages, sent once every client reports the start. Leaving the room
        // comes last, after everything has been handed to the client.
        hostile.Do(c =>
        {
            c.SetRoomProperties(new PropertyTable { ["FTF_TMR_E"] = true });
            c.SendRemoteCall(controller, StartCall, RemoteCallTarget.All, c.ServerTime, float.NaN, 1);
            // In another racer's name, and in shapes the race does not have.
            c.RaiseEvent(11, new object[] { victim, 2, c.ServerTime }, EventReceivers.Others);
            c.RaiseEvent(10, new object[] { victim, 50, double.NaN }, EventReceivers.Others);
            c.RaiseEvent(11, new object[] { victim, "two", c.ServerTime }, EventReceivers.Others);
            c.RaiseEvent(12, new object[] { victim }, EventReceivers.Others);
            return c.LeaveRoom();
        });

        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));
        foreach (var client in clients)
        {
            var report = RoundReport.Of(client);
            Assert.Single(report.All(Milestone.RoundOver));
            // The stranger's own writes may appear in the report; only one made by the master
            // would mean that the clock ended the race.
            Assert.DoesNotContain(report.Writes("FTF_TMR_E"), w => w.ByMaster == true);
            Assert.NotEqual(stranger, Assert.Single(report.All(Milestone.WinnerDeclared)).Actor);
            // Both bounds are inclusive; the upper one is the race limit given to the clients.
            Assert.All(report.All(Milestone.RaceFinished), f => Assert.InRange(f.RaceTime!.Value, 10, 300));
            // Two, because the flag was written once before and once after the start; the start
            // call below is counted in the same way.
            Assert.Equal(2, report.All(Milestone.Warning).Count(w => w.Message == $"Room key \"FTF_TMR_E\" written by actor {stranger}, who was not the master, ignored."));
            Assert.Equal(2, report.All(Milestone.Warning).Count(w => w.Message == $"{StartCall} from actor {stranger}, who was not the master, refused."));
            Assert.Equal(3, report.All(Milestone.Warning).Count(w => w.Message!.StartsWith($"[PathTracking] Race event", StringComparison.Ordinal) && w.Message.Contains($"from actor {stranger} refused")));
        }
        Assert.All(clients, Milestones.AssertClean);
    }

    /// <summary>
    /// Shared by the calls sent and the warnings expected, so the two cannot drift apart.
    /// </summary>
    private const string StartCall = "Rpc_SetStart";

    /// <summary>Long enough for the autopilots to finish, well short of a car that never moves.</summary>
    private const int RaceSeconds = 75;

    /// <summary>
    /// Builds the client's command line. Racer(false, 75) leaves out --race-autopilot and passes
    /// "race=75"; numbers are written in the invariant culture so the machine's locale cannot
    /// change them.
    /// </summary>
    private static string[] Racer(bool autopilot, int race) =>
    [
        .. autopilot ? new[] { "--race-autopilot" } : [],
        "--round-timings", string.Create(CultureInfo.InvariantCulture, $"race={race}"),
        "--dump-vehicles-every", "0.5",
        "--check-cameras",
        "--until-round-over",
        "--timeout", ExitTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture),
    ];

    // Every dump shows the racer in one car at most: the old one is gone before the new one comes.
    private static void AssertOneCarAtATime(RoundReport report, int actor)
    {
        // None is allowed as well as one, since a dump may fall between the old car's removal and
        // the new one's arrival.
        foreach (var dump in report.All(Milestone.VehicleDump))
            Assert.True(dump.Vehicles!.Count(v => v.Actor == actor) <= 1, $"actor {actor} had two cars at {dump.Time}");
    }
}
