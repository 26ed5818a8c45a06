/*
 * Tests the shots of CinematicCamera: the intro along a curved path, and the fixed pose at the end
 * of a race. BuildPath is checked on its own; the other tests raise ToggleCinematicCamera on the
 * bus and step the world to chosen moments. The intro flies and turns for 1.6 s, then opens the
 * field of view, finishing by 2.6 s. Times are measured from the frame time read right after the
 * request, and poses are mostly compared in the vehicle's local space.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using static Velkor.CinematicCamera;

namespace Velkor.Game.Tests.Presentation;

public sealed class CinematicCameraTests
{
    private const int Gameplay = 0;
    private const int Cinematic = 1;

    /// <summary>Control polygons of length 0, 2, 10, 10.05, 20 and not finite.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 24)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 2f, 24)]
    [InlineData(0f, 0f, 6f, 0f, 0f, 10f, 80)]
    [InlineData(0f, 0f, 6f, 0f, 0f, 10.05f, 81)]
    [InlineData(0f, 0f, 10f, 0f, 0f, 20f, 120)]
    [InlineData(0f, 0f, 0f, float.PositiveInfinity, 0f, 0f, 24)]
    public void The_intro_path_has_eight_segments_a_unit_within_24_to_120(float p1x, float p1y, float p1z, float p2x, float p2y, float p2z, int segments)
    {
        var c = Vector3.Zero;
        var p1 = new Vector3(p1x, p1y, p1z);
        var p2 = new Vector3(p2x, p2y, p2z);

        // The count is eight times the polygon's length, rounded up and then limited. A length of
        // 10.05 gives 80.4, so 81; 2 gives 16, raised to 24; 20 gives 160, cut to 120. An infinite
        // length falls back to 24.
        var path = BuildPath(c, p1, p2);

        // A path of n segments has n + 1 points, both ends included.
        Assert.Equal(segments + 1, path.Length);
        // With an infinite control point only the count is meaningful.
        if (!float.IsFinite(p2x)) return;
        Assert.Equal(c, path[0]);
        Assert.Equal(p2, path[^1]);
        var middle = path[segments / 2];
        // Integer division picks the sample, so t must be derived from the same index. For 81
        // segments that is 40 / 81, not 0.5.
        var t = (float)(segments / 2) / segments;
        // This is the quadratic Bézier formula: p1 pulls the curve towards itself, but the path
        // need not pass through it.
        AssertNear((1 - t) * (1 - t) * c + 2 * t * (1 - t) * p1 + t * t * p2, middle);
    }

    [Fact]
    public void The_intro_flies_from_the_starter_pose_to_the_second_pivot_then_opens_the_field_of_view()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        var shots = CameraRig.ShotsOf(vehicle);
        var shot = shots.cam!.Transform;
        var startFov = shots.cam.FieldOfView;
        LocalEvents.RaiseSetCamera(Cinematic);
        // Read after the switch to the cinematic camera, so starting the intro on a camera already
        // showing must add no change.
        var changes = rig.CameraChanges;

        LocalEvents.RaiseToggleCinematicCamera(true, CinematicType.Starter);
        var start = rig.World.Time.FrameTime;

        Assert.Same(shots.cam, rig.TheView());
        Assert.Equal(changes, rig.CameraChanges);
        // The pose is set within the request, before a frame has run.
        Assert.Equal(shots.starterLocalPosition, shot.LocalPosition);
        Assert.Equal(BuildPath(shots.starterLocalPosition, shots.pivot1!.LocalPosition, shots.pivot2!.LocalPosition), shots.Path);
        var starter = Rotations.Euler(shots.starterLocalRotation);

        RunTo(rig, start, 0.8);
        // The distance is taken to the nearest path point, not to the line between points, so some
        // slack is needed even for an exact position.
        Assert.True(DistanceToPath(shots.Path, shot.LocalPosition) < 0.2f, $"{shot.LocalPosition} is off the path");
        Assert.True(Vector3.Distance(shot.LocalPosition, shots.Path[0]) > 1 && Vector3.Distance(shot.LocalPosition, shots.Path[^1]) > 1, "half way it is between the ends");
        // Half of the 1.6 s flight has passed, so the turn is halfway too.
        AssertNear(Quaternion.Slerp(starter, shots.pivot2.LocalRotation, 0.5f), shot.LocalRotation);
        // The field of view must not start to open while the camera is still flying.
        Assert.Equal(startFov, shots.cam.FieldOfView);

        RunTo(rig, start, 1.6);
        AssertNear(shots.pivot2.LocalPosition, shot.LocalPosition);
        AssertNear(shots.pivot2.LocalRotation, shot.LocalRotation);
        // The tolerance allows for a frame that lands just past the end of the flight, when the
        // opening may have begun.
        Assert.Equal(startFov, shots.cam.FieldOfView, 0.05f);

        RunTo(rig, start, 2.0);
        // By 2.0 s the opening is halfway between the two values.
        Assert.Equal((startFov + shots.fovTarget) / 2, shots.cam.FieldOfView, 0.05f);

        RunTo(rig, start, 2.6);
        Assert.Equal(shots.fovTarget, shots.cam.FieldOfView);
        AssertNear(shots.pivot2.LocalPosition, shot.LocalPosition);
    }

    [Fact]
    public void An_intro_whose_points_all_coincide_only_turns_then_opens_the_field_of_view()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        var shots = CameraRig.ShotsOf(vehicle);
        // With all three points equal the path has no length, which would break a flight that
        // divides by it.
        shots.pivot1!.LocalPosition = shots.starterLocalPosition;
        shots.pivot2!.LocalPosition = shots.starterLocalPosition;
        var startFov = shots.cam!.FieldOfView;

        LocalEvents.RaiseToggleCinematicCamera(true, CinematicType.Starter);
        var start = rig.World.Time.FrameTime;

        // Zero length gives the minimum of 24 segments, so 25 points.
        Assert.Equal(25, shots.Path.Count);
        Assert.All(shots.Path, p => AssertNear(shots.starterLocalPosition, p));
        RunTo(rig, start, 0.8);
        // A NaN position would fail here too, because its distance never compares as below the
        // limit.
        AssertNear(shots.starterLocalPosition, shots.cam.Transform.LocalPosition);
        RunTo(rig, start, 1.6);
        // The turn still takes its full time although there is no distance to cover.
        AssertNear(shots.pivot2.LocalRotation, shots.cam.Transform.LocalRotation);
        Assert.Equal(startFov, shots.cam.FieldOfView, 0.05f);
        RunTo(rig, start, 2.6);
        Assert.Equal(shots.fovTarget, shots.cam.FieldOfView);
    }

    [Fact]
    public void The_intro_ends_where_the_gameplay_camera_takes_over()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        // The poses compared below are in world space, so a vehicle still moving would look like a
        // jump in the cut; this gives it time to settle.
        rig.Vehicles.Rig.PumpFor(1);
        LocalEvents.RaiseSetCamera(Cinematic);
        LocalEvents.RaiseToggleCinematicCamera(true, CinematicType.Starter);
        var start = rig.World.Time.FrameTime;
        RunTo(rig, start, 2.6);
        var cinematic = CameraRig.CameraOf(vehicle, Cinematic);
        var (lastPosition, lastRotation, lastFov) = (cinematic.Transform.Position, cinematic.Transform.Rotation, cinematic.FieldOfView);

        LocalEvents.RaiseSetCamera(Gameplay);
        // Lets the gameplay camera run once after it comes on, before its pose is read.
        rig.Vehicles.Rig.Pump();

        var gameplay = rig.TheView();
        Assert.Same(CameraRig.CameraOf(vehicle, Gameplay), gameplay);
        Assert.True(Vector3.Distance(lastPosition, gameplay.Transform.Position) < 0.05f, $"the cut jumps from {lastPosition} to {gameplay.Transform.Position}");
        AssertNear(lastRotation, gameplay.Transform.Rotation, 0.01f);
        Assert.Equal(lastFov, gameplay.FieldOfView);
    }

    [Fact]
    public void The_race_end_shot_switches_to_the_cinematic_camera_and_holds_its_pose()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        var shots = CameraRig.ShotsOf(vehicle);
        var changes = rig.CameraChanges;

        LocalEvents.RaiseToggleCinematicCamera(true, CinematicType.RaceEnd);
        var start = rig.World.Time.FrameTime;
        RunTo(rig, start, 1);

        Assert.Same(shots.cam, rig.TheView());
        // The shot itself makes the switch from the gameplay camera, and that is announced once.
        Assert.Equal(1, rig.CameraChanges - changes);
        Assert.Equal(shots.raceEndLocalPosition, shots.cam!.Transform.LocalPosition);
        AssertNear(Rotations.Euler(shots.raceEndLocalRotation), shots.cam.Transform.LocalRotation);
    }

    [Fact]
    public void A_request_to_end_the_cinematic_goes_back_to_the_gameplay_camera()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        LocalEvents.RaiseToggleCinematicCamera(true, CinematicType.RaceEnd);

        LocalEvents.RaiseToggleCinematicCamera(false, CinematicType.RaceEnd);

        Assert.Same(CameraRig.CameraOf(vehicle, Gameplay), rig.TheView());
    }

    [Fact]
    public void The_shots_also_run_on_another_players_rig_on_its_switched_off_camera()
    {
        using var rig = new CameraRig();
        var own = rig.Vehicles.SpawnOwn();
        var other = rig.Vehicles.SpawnOf(rig.Others[0]);
        var shots = CameraRig.ShotsOf(other);

        LocalEvents.RaiseToggleCinematicCamera(true, CinematicType.RaceEnd);

        Assert.Equal(shots.raceEndLocalPosition, shots.cam!.Transform.LocalPosition);
        // The pose is applied although the object is inactive, and applying it must not turn the
        // camera on.
        Assert.False(shots.cam.Owner.ActiveSelf);
        Assert.Same(CameraRig.CameraOf(own, Cinematic), rig.TheView());
    }

    [Theory]
    [InlineData("cam", CinematicType.Starter, "CinematicCamera ▸ No cinematic camera on 'TestCar'; the Starter shot is skipped.")]
    [InlineData("cam", CinematicType.RaceEnd, "CinematicCamera ▸ No cinematic camera on 'TestCar'; the RaceEnd shot is skipped.")]
    [InlineData("pivot1", CinematicType.Starter, "CinematicCamera ▸ A pivot of the intro path is missing on 'TestCar'; the intro is skipped.")]
    [InlineData("pivot2", CinematicType.Starter, "CinematicCamera ▸ A pivot of the intro path is missing on 'TestCar'; the intro is skipped.")]
    public void A_missing_camera_or_pivot_skips_the_shot_with_a_warning(string missing, CinematicType type, string warning)
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        vehicle.Name = "TestCar";
        var shots = CameraRig.ShotsOf(vehicle);
        // Kept in a local because one case clears shots.cam, while the camera object itself lives
        // on and is checked at the end.
        var cinematic = shots.cam!;
        var pose = (cinematic.Transform.LocalPosition, cinematic.Transform.LocalRotation);
        switch (missing)
        {
            case "cam": shots.cam = null; break;
            case "pivot1": rig.World.Destroy(shots.pivot1!.Owner); break;
            default: rig.World.Destroy(shots.pivot2!.Owner); break;
        }
        // Lets a destroyed pivot really go before the shot looks for it.
        rig.World.Step(0.02);
        using var log = LogCapture.Start();

        LocalEvents.RaiseToggleCinematicCamera(true, type);
        var start = rig.World.Time.FrameTime;
        // A shot that had started despite the missing part would have moved the camera by now.
        RunTo(rig, start, 0.5);

        Assert.Equal(warning, Assert.Single(log.Warnings));
        Assert.Equal(pose, (cinematic.Transform.LocalPosition, cinematic.Transform.LocalRotation));
        // Only the shot is skipped: the switch to the cinematic camera still happens.
        Assert.Same(cinematic, rig.TheView());
    }

    /// <summary>Steps frames of 0.02 s until <paramref name="seconds"/> after <paramref name="start"/>.</summary>
    private static void RunTo(CameraRig rig, double start, double seconds)
    {
        while (rig.World.Time.FrameTime < start + seconds - 1e-6) rig.World.Step(0.02);
    }

    private static float DistanceToPath(IReadOnlyList<Vector3> path, Vector3 point) => path.Min(p => Vector3.Distance(p, point));

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. The dot product is the
    /// cosine of half the angle between the two, so a tolerance of 0.001 allows about 5 degrees and
    /// 0.01 about 16.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - tolerance, $"expected {expected}, got {actual}");

}
