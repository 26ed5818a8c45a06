/*
 * Checks which cars keep their camera in the pad behind the finish line. Both tests spawn the car
 * already past the line, give its body a forward speed and let physics carry it on. One reports
 * the finish gate's entry, after which the camera must leave the car and stand still until
 * spectating begins. The other never does, so the camera must stay attached.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Game.Tests.Presentation;

namespace Velkor.Game.Tests.Rounds.FaceToFace;

/// <summary>The run-off past the finish, where the camera stays behind a car that has finished.</summary>
public sealed class FinishRunOffTests
{
    [Fact]
    public void A_finished_car_running_on_into_the_pad_leaves_the_race_end_shot_where_it_was_until_spectating()
    {
        using var race = new RaceRig();
        // The finish counts only after the upper and then the lower checkpoint, so both are
        // reported to the tracker first.
        race.Tracker.HandleCheckPointTrigger(isLower: false);
        race.Tracker.HandleCheckPointTrigger(isLower: true);
        var car = race.Round.Vehicles.SpawnOwn(at: new Vector3(6, 0.6f, FaceToFaceTrack.FinishZ + 6));
        race.Round.Rig.Settle();
        var rig = CameraRig.RigOf(car);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 20);
        race.Round.Rig.Pump();
        // The camera hangs on the moving car up to here, so its release below is the work of the
        // finish.
        Assert.Same(car.Transform, rig.Transform.Parent);

        RaceRig.Enter(car, race.Finish);
        race.Round.Rig.Settle();
        Assert.True(race.Tracker.HasFinished);
        race.Round.Rig.PumpFor(0.1);

        Assert.Null(rig.Transform.Parent);
        var shot = rig.Transform.GetChild(1).Owner.GetComponent<Camera>()!;
        Assert.Same(shot, race.World.MainCamera());
        var pose = (shot.Transform.Position, car.Transform.Position);
        race.Round.Rig.PumpFor(1);
        Assert.Equal(pose.Item1, shot.Transform.Position);
        // Without this a car that had stopped would let the check on the still camera pass for
        // nothing.
        Assert.True(car.Transform.Position.Z > pose.Item2.Z + 1, $"the car did not run on: {pose.Item2} to {car.Transform.Position}");

        race.Round.Rig.PumpFor(PathTracking.SpectateDelaySeconds);
        Assert.False(rig.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_turning_in_the_pad_during_the_race_keeps_its_camera(bool finishActive)
    {
        using var race = new RaceRig();
        race.Tracker.HandleCheckPointTrigger(isLower: false);
        if (finishActive) race.Tracker.HandleCheckPointTrigger(isLower: true);
        var car = race.Round.Vehicles.SpawnOwn(at: new Vector3(6, 0.6f, FaceToFaceTrack.FinishZ + 6));
        race.Round.Rig.Settle();
        var rig = CameraRig.RigOf(car);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 18);

        race.Round.Rig.PumpFor(1.5);

        // The car starts 6 units past the line, so this asks for at least 5 more and proves that
        // it got into the pad.
        Assert.True(car.Transform.Position.Z > FaceToFaceTrack.FinishZ + 11, $"the car did not drive into the pad: {car.Transform.Position}");
        Assert.Same(car.Transform, rig.Transform.Parent);
    }
}
