/*
 * Checks the volume that puts a car back on the track after it has left it. The tests call the
 * zone's enter and exit handlers directly with a car's colliders, so the result can be read at
 * once, before physics moves the car again. The side of the return comes from the checkpoints
 * already reported to the race's tracker.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds.FaceToFace;

public sealed class RaceRespawnTests
{
    /// <summary>
    /// The order of the values matters, because the test compares stages with &gt;= to decide which
    /// checkpoints to report.
    /// </summary>
    public enum Stage
    {
        BeforeAnyCheckpoint,
        AfterTheUpper,
        FinishActive,
    }

    /// <summary>
    /// The car returns to the lower point before any checkpoint, to the upper one after the upper,
    /// and to the lower one again once both are passed.
    /// </summary>
    [Theory]
    [InlineData(Stage.BeforeAnyCheckpoint, false)]
    [InlineData(Stage.AfterTheUpper, true)]
    [InlineData(Stage.FinishActive, false)]
    public void A_car_that_leaves_the_track_comes_back_at_rest_at_the_side_it_last_left_blinking(Stage stage, bool upper)
    {
        using var race = new RaceRig();
        // The steps add up: FinishActive passes both conditions and reports upper, then lower,
        // while AfterTheUpper passes only the first.
        if (stage >= Stage.AfterTheUpper) race.Tracker.HandleCheckPointTrigger(isLower: false);
        if (stage >= Stage.FinishActive) race.Tracker.HandleCheckPointTrigger(isLower: true);
        var car = race.Round.Vehicles.SpawnOwn(at: new Vector3(30, 0.6f, 10));
        var body = car.GetComponent<RigidBody>()!;
        (body.Velocity, body.AngularVelocity) = (new Vector3(5, -2, 3), new Vector3(1, 2, 0));
        var calls = new List<string>();
        race.Others[0].RemoteCallReceived += call => calls.Add($"{call.Method} {call.Args[0]}");

        Zone(race).OnTriggerEnter(RaceRig.Body(car));

        var point = (upper ? Zone(race).upperRespawnPoint : Zone(race).lowerRespawnPoint)!.Transform;
        // Read before the rig settles, since a physics step could move the body off the exact
        // point.
        Assert.Equal(point.Position, body.Position);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (body.Velocity, body.AngularVelocity));
        race.Round.Rig.Settle();
        Assert.Equal([$"{VehicleCollisionController.StartBlinkCall} {RespawnTriggerZone.RespawnInvulnerabilitySeconds}"], calls);
        Assert.True(car.GetComponent<VehicleCollisionController>()!.IsBlinking);
    }

    [Fact]
    public void A_car_is_put_back_once_per_entry_however_many_of_its_colliders_come_in_and_again_at_its_next_entry()
    {
        using var race = new RaceRig();
        var car = race.Round.Vehicles.SpawnOwn(at: new Vector3(30, 0.6f, 10));
        var zone = Zone(race);
        var colliders = car.GetComponentsInChildren<Collider>().Where(c => c.Transform.Parent?.Owner == car).ToList();
        // With a single collider the test could not tell one move per entry from one move per
        // collider.
        Assert.True(colliders.Count > 1);
        var moves = 0;
        void Enter(Collider c)
        {
            // Sets the car back outside first, so that a respawn shows as a jump of more than one
            // unit and a collider that is ignored leaves no distance at all.
            car.Transform.Position = new Vector3(30, 0.6f, 10);
            zone.OnTriggerEnter(c);
            if (Vector3.Distance(car.Transform.Position, new Vector3(30, 0.6f, 10)) > 1) moves++;
        }

        foreach (var collider in colliders) Enter(collider);
        Assert.Equal(1, moves);

        // The entry is over once the car's colliders have left; only then may the next one move it
        // again.
        foreach (var collider in colliders) zone.OnTriggerExit(collider);
        Enter(colliders[0]);
        Assert.Equal(2, moves);
    }

    [Fact]
    public void Another_players_car_in_the_volume_is_left_where_it_is_for_its_owner_to_move()
    {
        using var race = new RaceRig();
        var theirs = race.Round.Vehicles.SpawnOf(race.Others[0], at: new Vector3(30, 0.6f, 10));
        var at = theirs.Transform.Position;

        // The zone runs here on a client that does not own the car, so it must not touch its
        // position.
        Zone(race).OnTriggerEnter(RaceRig.Body(theirs));

        Assert.Equal(at, theirs.Transform.Position);
    }

    private static RespawnTriggerZone Zone(RaceRig race) => race.World.FindFirst<RespawnTriggerZone>()!;
}
