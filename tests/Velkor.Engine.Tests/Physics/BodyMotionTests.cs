/*
 * Checks how a single rigid body moves under gravity, layer rules, explosions, scheduled moves,
 * hand-made teleports, forces and impulses. Each test builds its own PhysicsScene, places bodies,
 * advances a fixed number of 0.02 s steps and then reads the pose or velocity. Several tests run
 * one step before acting on the body, so that the call under test meets a body that is already
 * being simulated. Position checks use ranges because stepped integration and contact settling do
 * not land on exact values.
 */
using System.Numerics;
using Velkor.Engine.Physics;

namespace Velkor.Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    [Fact]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_a_static_box()
    {
        using var scene = new PhysicsScene();
        // The box is 1 high and centred at -0.5, so its top lies at y = 0 and a ball of radius 0.5
        // rests with its centre near 0.5.
        scene.Static<BoxCollider>("ground", new Vector3(0, -0.5f, 0), c => c.Size = new Vector3(10, 1, 10));
        var ball = scene.Body<SphereCollider>("ball", new Vector3(0, 3, 0));

        // These 25 steps give 3 - 9.81 * 0.25 / 2 = 1.77 by the formula. Updating velocity before
        // position gives about 1.72, and the range below admits both.
        scene.Seconds(0.5);
        // Free fall: 3 - g t² / 2 at t = 0.5 s.
        Assert.InRange(ball.Transform.Position.Y, 1.7f, 1.85f);

        scene.Seconds(3);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Layers_set_to_ignore_each_other_let_a_body_fall_through(bool ignore, bool ignoreAfterCreation)
    {
        using var scene = new PhysicsScene();
        if (ignore && !ignoreAfterCreation) scene.Physics.IgnoreLayerCollision(8, 9);
        var ground = scene.Static<BoxCollider>("ground", new Vector3(0, -0.5f, 0), c => c.Size = new Vector3(10, 1, 10));
        ground.Owner.Layer = 9;
        var ball = scene.Body<SphereCollider>("ball", new Vector3(0, 2, 0));
        ball.Owner.Layer = 8;
        scene.Steps(1);
        // The layers are named in the opposite order to the query below, so the pair must be
        // symmetric. The step before this makes the rule apply to colliders that already exist.
        if (ignore && ignoreAfterCreation) scene.Physics.IgnoreLayerCollision(9, 8);

        scene.Seconds(1.5);

        Assert.Equal(ignore, scene.Physics.GetIgnoreLayerCollision(8, 9));
        // Unhindered, 1.5 s of fall covers about 11 units, so the ball passes -2 with much to
        // spare.
        if (ignore) Assert.True(ball.Transform.Position.Y < -2, $"ball at {ball.Transform.Position}");
        else Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }

    /// <summary>
    /// The expected speed is 10 * (1 - distance / 5): 2.5 gives 5, 4.9 gives 0.2, and 6 lies
    /// outside the radius and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(2.5f, 5f)]
    [InlineData(4.9f, 0.2f)]
    [InlineData(6f, 0f)]
    public void An_explosion_pushes_with_linear_fall_off_and_not_beyond_its_radius(float distance, float expectedSpeed)
    {
        using var scene = new PhysicsScene(gravity: false);
        var body = scene.Body<SphereCollider>("crate", new Vector3(distance, 0, 0));
        scene.Steps(1);

        body.AddExplosionForce(10, Vector3.Zero, 5, 0, ForceMode.VelocityChange);

        Assert.Equal(expectedSpeed, body.Velocity.Length(), 3);
        if (expectedSpeed > 0)
        {
            // At the very centre there is no direction away from the blast, so the push goes
            // straight up.
            var expectedDirection = distance == 0 ? Vector3.UnitY : Vector3.UnitX;
            Assert.True(Vector3.Distance(Vector3.Normalize(body.Velocity), expectedDirection) < 1e-4f);
        }
    }

    [Fact]
    public void The_upwards_modifier_lifts_the_push()
    {
        using var scene = new PhysicsScene(gravity: false);
        var body = scene.Body<SphereCollider>("crate", new Vector3(2, 0, 0));
        scene.Steps(1);

        // The modifier lowers the apparent origin by 2 to (0, -2, 0), so the push runs along (2,
        // 2, 0). Fall-off still uses the true distance: 10 * (1 - 2 / 4) = 5.
        body.AddExplosionForce(10, Vector3.Zero, 4, 2, ForceMode.VelocityChange);

        Assert.Equal(5f, body.Velocity.Length(), 3);
        Assert.True(Vector3.Distance(Vector3.Normalize(body.Velocity), Vector3.Normalize(new Vector3(1, 1, 0))) < 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Move_position_and_rotation_take_effect_at_the_next_step_and_not_before(bool kinematic)
    {
        using var scene = new PhysicsScene(gravity: false);
        var body = scene.Body<BoxCollider>("platform", Vector3.Zero);
        body.IsKinematic = kinematic;
        scene.Steps(1);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        body.MovePosition(new Vector3(1, 2, 3));
        body.MoveRotation(turn);
        Assert.Equal(Vector3.Zero, body.Position);
        Assert.Equal(Vector3.Zero, body.Transform.Position);

        scene.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), body.Transform.Position) < 1e-3f, $"at {body.Transform.Position}");
        // A quaternion and its negation are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, body.Transform.Rotation)) > 0.9999f);

        // Guards against a dynamic body keeping the velocity that carried it to the target.
        scene.Steps(5);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), body.Transform.Position) < 1e-3f, "the body drifted after the move");
    }

    [Fact]
    public void Moving_a_body_transform_by_hand_teleports_the_body()
    {
        using var scene = new PhysicsScene(gravity: false);
        var body = scene.Body<SphereCollider>("ball", Vector3.Zero);
        body.Velocity = new Vector3(1, 0, 0);
        scene.Steps(1);

        body.Transform.Position = new Vector3(0, 10, 0);
        scene.Steps(1);

        Assert.InRange(body.Position.Y, 9.99f, 10.01f);
        // The teleport resets x to 0 but keeps the velocity, so one step adds 1 * 0.02. Had the
        // teleport missed x, it would be 0.04.
        Assert.InRange(body.Position.X, 0.01f, 0.03f);
    }

    [Fact]
    public void Impulses_change_velocity_at_once_and_forces_over_the_next_step()
    {
        using var scene = new PhysicsScene(gravity: false);
        var body = scene.Body<SphereCollider>("ball", Vector3.Zero);
        body.Mass = 2;
        scene.Steps(1);

        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse is divided by the mass: 4 / 2 = 2, with no step needed.
        Assert.Equal(2f, body.Velocity.X, 4);

        body.AddForce(new Vector3(0, 100, 0));
        Assert.Equal(0f, body.Velocity.Y, 4);
        scene.Steps(1);
        Assert.Equal(100f / 2 * 0.02f, body.Velocity.Y, 3);

        // VelocityChange bypasses inertia, so the spin is the given value itself.
        body.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, body.AngularVelocity.Y, 4);
    }
}
