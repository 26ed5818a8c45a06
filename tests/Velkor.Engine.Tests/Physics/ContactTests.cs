/*
 * Checks the contact callbacks that bodies and colliders receive when they touch, stay together
 * and part. MakeBody places the bodies, and a Recorder on the same object collects what arrives
 * while the scene is stepped. The tests then compare the recorded events, or the contact data kept
 * with each enter, against values worked out from the starting speeds and sizes.
 */
using System.Numerics;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;

namespace Velkor.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void A_head_on_hit_reports_the_meeting_point_normals_towards_each_side_and_the_closing_speed(string shape)
    {
        using var scene = new PhysicsScene(gravity: false);
        var left = MakeBody(scene, shape, "left", new Vector3(-2, 0, 0));
        var right = MakeBody(scene, shape, "right", new Vector3(2, 0, 0));
        left.Velocity = new Vector3(5, 0, 0);
        right.Velocity = new Vector3(-5, 0, 0);
        var leftLog = left.Owner.AddComponent<Recorder>();
        var rightLog = right.Owner.AddComponent<Recorder>();

        // The surfaces start 3 apart and close at 10 per second, so they meet at x = 0 after 0.3
        // s, about halfway through these 30 steps.
        scene.Steps(30);

        var hit = Assert.Single(leftLog.Enters);
        Assert.Same(right, hit.OtherBody);
        Assert.Same(left, hit.Body);
        // This is the receiver's velocity minus the other's, 5 - (-5) = 10, as it was before the
        // collision slowed either body. The right side gets the opposite sign.
        Assert.Equal(new Vector3(10, 0, 0), hit.RelativeVelocity);
        Assert.NotEmpty(hit.Points);
        Assert.All(hit.Points, p =>
        {
            Assert.InRange(p.Point.X, -0.15f, 0.15f);
            // The normal points at the body receiving the callback, so the left one sees -X and
            // the right one +X.
            Assert.True(Vector3.Distance(p.Normal, -Vector3.UnitX) < 0.01f, $"normal {p.Normal}");
        });
        var other = Assert.Single(rightLog.Enters);
        Assert.Equal(new Vector3(-10, 0, 0), other.RelativeVelocity);
        Assert.All(other.Points, p => Assert.True(Vector3.Distance(p.Normal, Vector3.UnitX) < 0.01f));
        Assert.Contains("ContactStay right", leftLog.Events);
    }

    /// <summary>A fast body that clips a corner touches for a single step, and still says where.</summary>
    [Theory]
    [InlineData(0.55f)]
    [InlineData(0.57f)]
    [InlineData(0.59f)]
    public void A_touch_over_within_one_step_still_reports_where_it_touched(float height)
    {
        using var scene = new PhysicsScene(gravity: false);
        scene.Static<BoxCollider>("post", Vector3.Zero, c => c.Size = new Vector3(0.2f, 0.2f, 0.2f));
        var ball = MakeBody(scene, "sphere", "ball", new Vector3(-2, height, 0));
        // At 25 per second the ball advances 0.5 a step, so its centre lands on x = -0.5, 0 and
        // 0.5. At height 0.55 it overlaps the post only within about 0.32 of x = 0, and at 0.59
        // within 0.2, so a single step sees the touch.
        ball.Velocity = new Vector3(25, 0, 0);
        var log = ball.Owner.AddComponent<Recorder>();

        scene.Steps(20);

        var touch = Assert.Single(log.Enters);
        Assert.NotEmpty(touch.Points);
        Assert.All(touch.Points, p => Assert.InRange(p.Point.Y, 0, height));
    }

    [Fact]
    public void Bodies_pulled_apart_report_the_exit_once()
    {
        using var scene = new PhysicsScene(gravity: false);
        var left = MakeBody(scene, "sphere", "left", new Vector3(-2, 0, 0));
        var right = MakeBody(scene, "sphere", "right", new Vector3(2, 0, 0));
        left.Velocity = new Vector3(5, 0, 0);
        right.Velocity = new Vector3(-5, 0, 0);
        var log = left.Owner.AddComponent<Recorder>();
        // Long enough for the pair to meet and stay in contact before being driven apart.
        scene.Steps(30);

        left.Velocity = new Vector3(-5, 0, 0);
        right.Velocity = new Vector3(5, 0, 0);
        scene.Steps(10);

        // Stay events are left out because their number depends on how many steps the contact
        // lasts.
        Assert.Equal(["ContactEnter right", "ContactExit right"], log.Without("ContactStay"));
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_its_object_and_the_others_still_hear_the_contact()
    {
        using var scene = new PhysicsScene();
        // Without this the scene would fail the test on dispose for the very error it provokes.
        using var capture = LogCapture.ExpectErrors();
        scene.Static<BoxCollider>("ground", Vector3.Zero, c => c.Size = new Vector3(10, 1, 10));
        var ball = MakeBody(scene, "sphere", "ball", new Vector3(0, 1.2f, 0));
        // Added before the Recorder, so that an exception cutting off later handlers in component
        // order would leave the log without the contact.
        ball.Owner.AddComponent<Thrower>();
        var log = ball.Owner.AddComponent<Recorder>();

        // The ball starts 0.2 above the ground's top at 0.5 and lands after about 10 steps.
        scene.Steps(20);

        Assert.Contains("ContactEnter ground", log.Events);
        Assert.Equal(["InvalidOperationException in Thrower.OnContactEnter on 'ball': boom"], capture.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_collider_on_a_child_object_hears_its_own_contacts_and_so_does_the_body()
    {
        using var scene = new PhysicsScene();
        scene.Static<BoxCollider>("ground", Vector3.Zero, c => c.Size = new Vector3(10, 1, 10));
        var car = scene.World.CreateObject("car");
        car.Transform.Position = new Vector3(0, 2, 0);
        car.AddComponent<RigidBody>();
        var wheel = scene.World.CreateObject("wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The car has no collider of its own, so its Recorder can hear the ground only through
        // this child. The wheel's lowest point starts at y = 1 and has 0.5 to fall, about 16
        // steps.
        wheel.AddComponent<SphereCollider>();
        var bodyLog = car.AddComponent<Recorder>();
        var wheelLog = wheel.AddComponent<Recorder>();

        scene.Steps(40);

        Assert.Contains("ContactEnter ground", bodyLog.Events);
        Assert.Contains("ContactEnter ground", wheelLog.Events);
    }

    /// <summary>
    /// Every shape name other than "box" yields a sphere, including a misspelt one.
    /// </summary>
    internal static RigidBody MakeBody(PhysicsScene scene, string shape, string name, Vector3 position) => shape switch
    {
        "box" => scene.Body<BoxCollider>(name, position),
        _ => scene.Body<SphereCollider>(name, position),
    };

    /// <summary>
    /// Throws on enter alone, so one landing gives exactly one logged exception even while the ball
    /// keeps touching.
    /// </summary>
    private sealed class Thrower : Behaviour, IContactHandler
    {
        public void OnContactEnter(Contact contact) => throw new InvalidOperationException("boom");
    }
}
