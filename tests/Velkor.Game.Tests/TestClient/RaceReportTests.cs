/*
 * Plays a two-player race by calling its triggers and raising the other player's event, then
 * checks the order of the lines the race report wrote.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Game.Tests.Rounds.FaceToFace;
using Velkor.Net;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class RaceReportTests
{
    [Fact]
    public void The_race_is_reported_as_checkpoints_progress_and_place_change_and_a_respawn_as_the_cars_jump_to_its_point()
    {
        using var race = new RaceRig(others: 1);
        var lines = new ReportedLines();
        race.World.CreateObject("Probe").AddComponent<RaceReport>().ReportTo(lines.Writer);
        var car = race.Round.Vehicles.SpawnOwn(at: new Vector3(0, 0.6f, 0));
        race.Round.Rig.Pump();

        race.Tracker.HandlePathProgressTrigger(4);
        race.Tracker.HandleCheckPointTrigger(isLower: false);
        race.Round.Rig.Pump();
        var other = race.Others[0];
        // The other player's progress moves the own car from 1ST to 2ND, so this has to follow the
        // own checkpoint for the lines to come in the expected order.
        other.RaiseEvent(GameKeys.Events.CHECKPOINT_PROGRESS_EVENT_CODE, new object[] { 0, 2, other.ServerTime }, EventReceivers.All);
        race.Round.Rig.Settle();
        // Hands the car's body straight to the zone, so no driving is needed to set off the
        // respawn.
        race.World.FindFirst<RespawnTriggerZone>()!.OnTriggerEnter(RaceRig.Body(car));
        race.Round.Rig.Pump();

        var reports = lines.Read();
        Assert.Equal(
        [
            "race_place 1ST", "checkpoint 1 upper", "progress 16", "race_place 2ND", "respawn",
        ], reports.Select(Describe));
        var respawn = reports[^1].Vehicles!.Single();
        Assert.Equal(race.World.FindFirst<RespawnTriggerZone>()!.upperRespawnPoint!.Transform.Position.Z, respawn.Z, 0.1f);
    }

    /// <summary>
    /// Turns a milestone into one text so that a single comparison covers both order and content. A
    /// checkpoint whose Lower is null reads as upper, and other events give only their name.
    /// </summary>
    private static string Describe(Milestone m) => m.Event switch
    {
        Milestone.RacePlace => $"{m.Event} {m.PlaceText}",
        Milestone.RaceProgress => $"{m.Event} {m.Progress}",
        Milestone.CheckpointPassed => $"{m.Event} {m.Checkpoints} {(m.Lower == true ? "lower" : "upper")}",
        _ => m.Event,
    };
}
