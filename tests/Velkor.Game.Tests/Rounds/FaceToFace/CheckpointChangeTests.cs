/*
 * Checks how passing a checkpoint in a FaceToFace race swaps the player's car for another model.
 * RaceRig.Enter reports the car's body to a gate's trigger directly, without driving there, and
 * settling the rig lets the change reach the service and the other client. The car in play must be
 * read again with OwnCar after a change, since the earlier object is then destroyed. The tests
 * cover the order of models, what carries over to the new car, failed changes and the cases where
 * no change may happen.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Game.Tests.Vehicles;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Rounds.FaceToFace;

public sealed class CheckpointChangeTests
{
    [Fact]
    public void Each_checkpoint_on_the_other_side_from_the_last_change_hands_out_the_next_model_in_order_and_the_finish_none()
    {
        using var race = new RaceRig();
        race.Round.Vehicles.SpawnOwn(at: new Vector3(0, 0.6f, 0));
        var handed = new List<string>();

        // The first Upper gives model 0 and the repeated Upper nothing. Lower gives model 1, Upper
        // model 2 and Lower wraps round to model 0; the finish changes nothing, so six entries
        // hand out four cars.
        foreach (var gate in new[] { race.Upper, race.Upper, race.Lower, race.Upper, race.Lower, race.Finish })
        {
            var before = race.OwnCar();
            RaceRig.Enter(before, gate);
            race.Round.Rig.Settle();
            var after = race.OwnCar();
            if (after != before) handed.Add(after.GetComponent<NetworkView>()!.TemplateName);
            // Holds after every gate: the old car must have left the registry by the time the new
            // one stands in it.
            Assert.Single(race.Round.Vehicles.Registry.Entities);
        }

        Assert.Equal([RaceRig.Models[0], RaceRig.Models[1], RaceRig.Models[2], RaceRig.Models[0]], handed);
    }

    [Fact]
    public void The_new_car_takes_the_old_ones_pose_speed_and_spin_starts_invulnerable_and_blinks_on_every_client()
    {
        using var race = new RaceRig();
        var other = race.Others[0];
        var records = new List<InstantiationRecord>();
        var calls = new List<string>();
        other.InstantiationReceived += records.Add;
        other.RemoteCallReceived += call => calls.Add($"{call.ViewId} {call.Method} {call.Args[0]}");
        var pose = (Position: new Vector3(2, 0.6f, 66), Rotation: Rotations.Euler(0, 10, 0));
        var old = race.Round.Vehicles.SpawnOwn(at: pose.Position);
        var body = old.GetComponent<RigidBody>()!;
        (body.Position, body.Rotation) = (pose.Position, pose.Rotation);
        old.Transform.Rotation = pose.Rotation;
        (body.Velocity, body.AngularVelocity) = (new Vector3(1, 0, 13), new Vector3(0, 0.5f, 0));
        // Drops whatever the first spawn has sent, so that the single record asserted below can
        // only be the replacement's.
        records.Clear();

        RaceRig.Enter(old, race.Upper);
        // Looked up before any pump, because a physics step could alter the speeds compared next.
        // The filter passes over the old car, which may still be in the world but is already
        // marked as destroyed.
        var fresh = race.World.FindAll<VehicleEntity>().Single(e => e.View is { IsNetworkDestroyed: false }).Owner;

        Assert.Equal((new Vector3(1, 0, 13), new Vector3(0, 0.5f, 0)), (fresh.GetComponent<RigidBody>()!.Velocity, fresh.GetComponent<RigidBody>()!.AngularVelocity));
        race.Round.Rig.Settle();
        Assert.False(old.IsAlive());
        var record = Assert.Single(records);
        Assert.Equal((pose.Position, true), (record.Position, record.Data![1]));
        Assert.True(Rotations.Angle(pose.Rotation, record.Rotation) < 0.01f);
        // The blink call must carry the view id of the new car, as the other client received it,
        // and the swap's own invulnerability time.
        Assert.Contains($"{record.ViewId} {VehicleCollisionController.StartBlinkCall} {FaceToFaceVehicleSwitcher.SwapInvulnerabilitySeconds}", calls);
        Assert.True(fresh.GetComponent<VehicleCollisionController>()!.IsBlinking);
    }

    [Fact]
    public void A_model_that_cannot_be_made_leaves_the_car_and_one_the_service_refuses_gives_way_to_the_default_vehicle()
    {
        using var race = new RaceRig();
        var builds = 0;
        race.World.Templates.Register("Unbuildable", _ =>
        {
            // Lets the first build through and throws from the second on, as the counter is
            // compared before it is raised: 0 > 0 is false, 1 > 0 is true.
            if (builds++ > 0) throw new InvalidOperationException("this car cannot be built");
        });
        // Upper will take the first entry and Lower the second, so the order moves on even though
        // the first entry could not be made.
        race.Switcher.vehicles = [new VehiclePrefabSet { multiplayerPrefabName = "NoSuchCar" }, new VehiclePrefabSet { multiplayerPrefabName = "Unbuildable" }];
        var car = race.Round.Vehicles.SpawnOwn(at: new Vector3(0, 0.6f, 66));

        using (LogCapture.Start())
        {
            RaceRig.Enter(car, race.Upper);
            race.Round.Rig.Settle();
        }
        Assert.Same(car, race.OwnCar());

        using (LogCapture.ExpectErrors())
        {
            RaceRig.Enter(car, race.Lower);
            race.Round.Rig.Settle();
        }
        Assert.False(car.IsAlive());
        // RaceRig sets this model as the switcher's default vehicle.
        Assert.Equal(TestVehicles.WheellessCar, race.OwnCar().GetComponent<NetworkView>()!.TemplateName);
        Assert.Single(race.Round.Vehicles.Registry.Entities);
    }

    [Fact]
    public void No_car_changes_after_the_round_is_over_and_another_players_car_is_never_changed_here()
    {
        using var race = new RaceRig();
        var theirs = race.Round.Vehicles.SpawnOf(race.Others[0], at: new Vector3(6, 0.6f, 66));
        RaceRig.Enter(theirs, race.Upper);
        race.Round.Rig.Settle();
        Assert.True(theirs.IsAlive());

        var car = race.Round.Vehicles.SpawnOwn(at: new Vector3(0, 0.6f, 66));
        // Raised before the car enters, on a gate that would otherwise hand out a model as the
        // first change of the race.
        LocalEvents.RaiseRoundOver();
        RaceRig.Enter(car, race.Lower);
        race.Round.Rig.Settle();
        Assert.Same(car, race.OwnCar());
    }
}
