/*
 * Checks how a vehicle copy follows the states received for it: easing or snapping to a position,
 * turning, predicting over the lag and refusing bad values. Most of the motion tests use AddBody,
 * which makes a floating body with a VehicleNetworkSync, and then feed it states by direct call.
 * The prediction and lag rules are static methods and are tested without a world. In the easing
 * tests the world has to be stepped before the state is given, because the length of that frame
 * sets the share of the move.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Vehicles;

public sealed class VehicleReplicationTests
{
    /// <summary>
    /// One received state against a body at rest at the origin: eased by the frame's share
    /// (clamped to a full move) below the snap distance, put in place from it on.
    /// </summary>
    [Theory]
    [InlineData(8.0f, 0.02f, 0.06f * 8.0f)]
    [InlineData(8.4f, 0.02f, 8.4f)]
    [InlineData(4.0f, 0.5f, 4.0f)]
    public void A_copy_eases_towards_a_near_state_and_snaps_to_a_far_one(float distance, float frameTime, float expected)
    {
        using var rig = new VehicleRig();
        var (sync, body) = AddBody(rig);
        // This frame's length is the one the easing uses. At 0.02 s the share is 0.06, so 8 m
        // gives a move of 0.48 m. At the same rate 0.5 s would give 1.5, which is clamped to 1, so
        // the 4 m are covered whole.
        rig.World.Step(frameTime);

        sync.SyncRigidbody(body.Position + new Vector3(distance, 0, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero);
        // Fixed at 0.02 s in each case. The received velocity is zero, so this step adds no drift
        // to the result.
        rig.World.Step(0.02f);

        Assert.Equal(expected, body.Position.X, 3);
    }

    [Theory]
    [InlineData(0.02f, 0.2f)]
    [InlineData(0.5f, 1f)]
    public void The_rotation_turns_by_the_frame_share_of_its_rate(float frameTime, float share)
    {
        using var rig = new VehicleRig();
        var (sync, body) = AddBody(rig);
        rig.World.Step(frameTime);

        sync.SyncRigidbody(body.Position, Rotations.Euler(0, 90, 0), Vector3.Zero, Vector3.Zero);
        rig.World.Step(0.02f);

        // The expected value is a normalized linear blend, not an even share of the angle: 0.2 of
        // the way to 90 degrees comes out near 17.1 degrees, not 18, and the 0.1 degree tolerance
        // tells the two apart.
        var expected = Quaternion.Lerp(Quaternion.Identity, Rotations.Euler(0, 90, 0), share);
        Assert.True(Rotations.Angle(expected, body.Rotation) < 0.1f, $"{Rotations.ToEuler(body.Rotation)}");
    }

    [Fact]
    public void A_received_rotation_without_spin_is_taken_exactly()
    {
        var rotation = VehicleNetworkSync.PredictRotation(Rotations.Euler(0, 350, 0), Vector3.Zero, 0.3f);

        // The heading is expected as 350, not as -10, which is the same direction but would fail
        // this comparison.
        Assert.Equal(350, Rotations.ToEuler(rotation).Y, 3);
    }

    [Fact]
    public void A_spin_about_a_world_axis_turns_the_predicted_rotation_about_that_axis()
    {
        // A car pitched nose-down, spinning about world up at 1 rad/s: after 0.5 s its heading
        // has turned by 0.5 rad about world up and its pitch is kept.
        var pitched = Rotations.Euler(20, 0, 0);

        var predicted = VehicleNetworkSync.PredictRotation(pitched, new Vector3(0, 1, 0), 0.5f);

        // In a quaternion product the right factor is applied first, so the car is pitched and
        // then turned about world up. Swapping the factors would turn it about its own tilted
        // axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) * pitched;
        Assert.True(Rotations.Angle(expected, predicted) < 0.01f);
        var euler = Rotations.ToEuler(predicted);
        Assert.Equal(20, euler.X, 2);
        // Half a radian is about 28.65 degrees.
        Assert.Equal(0.5f * Rotations.Rad2Deg, euler.Y, 2);
    }

    /// <summary>
    /// The lag is the absolute difference of the two times, capped at 0.5 s: 10 - 10.1 gives 0.1,
    /// and 10 - 2 = 8 gives 0.5. A stamp that is not finite gives 0, so infinity does not end up at
    /// the cap.
    /// </summary>
    [Theory]
    [InlineData(10.0, 9.9, 0.1f)]
    [InlineData(10.0, 10.1, 0.1f)]
    [InlineData(10.0, 2.0, 0.5f)]
    [InlineData(10.0, double.NaN, 0f)]
    [InlineData(10.0, double.PositiveInfinity, 0f)]
    public void The_lag_is_never_negative_never_long_and_zero_for_a_bad_stamp(double now, double sent, float lag) =>
        Assert.Equal(lag, VehicleNetworkSync.LagOf(now, sent), 4);

    [Fact]
    public void A_state_with_any_value_that_is_not_finite_is_dropped_whole()
    {
        using var rig = new VehicleRig();
        var (sync, body) = AddBody(rig);
        rig.World.Step(0.02f);
        using var log = LogCapture.Start();

        var start = body.Position;

        // The position here is finite and about 10 m from the body, beyond the snap distance, so
        // using just the good part of the state would visibly move it.
        sync.Receive(new Vector3(1, 0, 0), Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.Zero, 0);
        sync.Receive(new Vector3(float.PositiveInfinity, 0, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero, 0);
        rig.World.Step(0.02f);

        Assert.Equal(start, body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Two states were dropped, but exactly one warning is expected.
        Assert.Single(log.Warnings, w => w.Contains("not finite"));
    }

    [Fact]
    public void Without_a_rigid_body_the_stream_is_off_with_an_error()
    {
        using var rig = new VehicleRig();
        // ExpectErrors is used because this test provokes an error on purpose.
        using var log = LogCapture.ExpectErrors();
        var sync = rig.World.CreateObject("No body").AddComponent<VehicleNetworkSync>();
        rig.Rig.Pump();

        Assert.False(sync.Enabled);
        Assert.Contains("VehicleNetwork requires a Rigidbody component to function.", log.Errors);
        // The session's rates are set even though the component has switched itself off.
        Assert.Equal(VehicleNetworkSync.SerializationRate, rig.Session.SerializationRate);
        Assert.Equal(VehicleNetworkSync.SendRate, rig.Session.SendRate);
    }

    [Fact]
    public void The_own_vehicle_hides_its_marker_and_tag_and_copies_show_theirs_and_follow_the_stream()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];

        var own = rig.SpawnOwn();
        var copy = rig.SpawnOf(other);

        Assert.False(own.Transform.Find(VehicleParts.HudPivot)!.Owner.ActiveSelf);
        Assert.False(own.Transform.Find(VehicleParts.Billboard)!.Owner.ActiveSelf);
        Assert.True(copy.Transform.Find(VehicleParts.HudPivot)!.Owner.ActiveSelf);
        Assert.True(copy.Transform.Find(VehicleParts.Billboard)!.Owner.ActiveSelf);
        // The remote flag separates the two roles: the own vehicle is driven here, the copy
        // follows what its owner sends.
        Assert.False(own.GetComponent<VehicleController>()!.IsRemote);
        Assert.True(copy.GetComponent<VehicleController>()!.IsRemote);
    }

    private static (VehicleNetworkSync Sync, RigidBody Body) AddBody(VehicleRig rig)
    {
        var obj = rig.World.CreateObject("Copy");
        // Clear of the floor, so only the stream moves it.
        obj.Transform.Position = new Vector3(0, 10, 0);
        // The rigid body is added before the sync component, which disables itself with an error
        // when it finds none. The pump below lets the component start up before a test feeds it.
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = false;
        obj.AddComponent<SphereCollider>();
        var sync = obj.AddComponent<VehicleNetworkSync>();
        rig.Rig.Pump();
        return (sync, body);
    }
}
