/*
 * Checks the Face to Face arena in two ways. The first test reads the built scene and compares the
 * race tracker, vehicle switcher, respawn zones and camera volume with the track's constants and
 * with each other. The second runs a race and lets a car roll through the upper gate, so that the
 * physics triggers themselves must advance the race and swap the car.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Game.Tests.Rounds.FaceToFace;
using Velkor.Networking;

namespace Velkor.Game.Tests.Content;

public sealed class FaceToFaceTrackTests
{
    [Fact]
    public void The_arena_wires_its_race_to_the_track_gates_points_and_cars_of_the_catalogue()
    {
        using var rig = new TemplateWorld(ArenaScenes.BuildFaceToFace);
        rig.Run(0.02);
        var tracker = rig.World.FindFirst<PathTracking>()!;

        // Only the upper gate is open at the start; the lower and finish gates wait for their
        // turn.
        Assert.Equal((true, false, false), (tracker.upperCheckPoint!.ActiveSelf, tracker.lowerCheckPoint!.ActiveSelf, tracker.finishCheckPoint!.ActiveSelf));
        Assert.True(tracker.upperCheckPoint.Transform.Position.Z > tracker.lowerCheckPoint.Transform.Position.Z);
        var points = tracker.ProgressPoints;
        Assert.Equal(Enumerable.Range(0, FaceToFaceTrack.ProgressPointCount), points.Select(p => p.progressPointIndex));
        // Pairing the list with itself shifted by one compares neighbours, so Z must rise strictly
        // from each point to the next.
        Assert.True(points.Zip(points.Skip(1)).All(p => p.First.Transform.Position.Z < p.Second.Transform.Position.Z), "the chain does not run from the lower end up");
        Assert.All(points, p => Assert.InRange(p.Transform.Position.Z, -FaceToFaceTrack.GateReach, FaceToFaceTrack.GateReach));
        Assert.NotNull(tracker.playerPlaceText);
        Assert.NotNull(tracker.statusValueText);

        var switcher = rig.World.FindFirst<FaceToFaceVehicleSwitcher>()!;
        Assert.True(switcher.vehicles.Count >= 3);
        // The switcher refers to cars by template name, so each name must be registered or the
        // swap has nothing to spawn.
        Assert.All(switcher.vehicles, v => Assert.True(rig.World.Templates.Contains(v.multiplayerPrefabName), v.multiplayerPrefabName));
        Assert.Equal(SwapBurst.TemplateName, switcher.transformationEffectPrefab);

        var zones = rig.World.FindAll<RespawnTriggerZone>();
        Assert.True(zones.Count > 2);
        Assert.All(zones, z => Assert.Same(tracker, z.pathTracking));
        // Keeps respawning cars at least 2 m inside both side edges of the track.
        foreach (var point in new[] { zones[0].upperRespawnPoint!, zones[0].lowerRespawnPoint! })
            Assert.InRange(point.Transform.Position.X, -FaceToFaceTrack.Width / 2 + 2, FaceToFaceTrack.Width / 2 - 2);

        // The camera detach volume: held back until the local finish, beyond the finish gate, over the whole upper pad.
        var detach = Assert.Single(rig.World.FindAll<CameraDetatchTrigger>(includeInactive: true));
        Assert.False(detach.Owner.ActiveSelf);
        Assert.NotNull(detach.Transform.Parent!.Owner.GetComponent<FinishRunOff>());
        var box = detach.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // The volume's extent along Z, taking the box as centred on its object: a centre at 100
        // with a size of 20 would reach from 90 to 110.
        var (near, far) = (detach.Transform.Position.Z - box.Size.Z / 2, detach.Transform.Position.Z + box.Size.Z / 2);
        var finish = tracker.finishCheckPoint.GetComponent<BoxCollider>()!;
        Assert.True(near >= tracker.finishCheckPoint.Transform.Position.Z + finish.Size.Z / 2, "the volume reaches back over the finish");
        Assert.True(far >= FaceToFaceTrack.PadReach + FaceToFaceTrack.PadRadius, "the volume stops short of the pad's far side");
        Assert.True(box.Size.X >= FaceToFaceTrack.PadRadius * 2, "the volume is narrower than the pad");
    }

    [Fact]
    public void A_car_driven_through_the_upper_gate_passes_it_by_the_track_triggers_and_changes_car_on_the_way()
    {
        using var race = new RaceRig();
        // Starting at Z 56 with 12 m/s, the car can cover up to 18 m in the 1.5 s below, provided
        // nothing slows it.
        var car = race.Round.Vehicles.SpawnOwn(at: new Vector3(0, 0.6f, 56));
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 12);

        race.Round.Rig.PumpFor(1.5);

        Assert.Equal(1, race.Tracker.PassedCheckpoints);
        // The chain's last point, counted on the way up, or as the first of the way back when the car's body met it and the gate in one step.
        Assert.Contains(race.Tracker.CurrentProgress, new[] { 33, 36 });
        // Passing the gate replaces the car: the old object must be gone and the player's current
        // one must come from the first model.
        Assert.False(car.IsAlive());
        Assert.Equal(RaceRig.Models[0], race.OwnCar().GetComponent<NetworkView>()!.TemplateName);
        // The lower gate is now the next goal, so it must have been switched on.
        Assert.True(race.Lower.ActiveSelf);
    }
}
