/*
 * Checks how colliders bind to a rigid body on their own object or on a parent, and what becomes
 * of them when the body is disabled. The tests read the binding through AttachedBody and confirm
 * it by where things come to rest or where a ray hits.
 */
using System.Numerics;
using Velkor.Engine.Physics;

namespace Velkor.Engine.Tests.Physics;

public sealed class CompoundBodyTests
{
    [Fact]
    public void A_child_collider_joins_its_parent_body_and_carries_it()
    {
        using var scene = new PhysicsScene();
        scene.Static<BoxCollider>("ground", new Vector3(0, -0.5f, 0), c => c.Size = new Vector3(10, 1, 10));
        var car = scene.World.CreateObject("car");
        car.Transform.Position = new Vector3(0, 4, 0);
        var foot = scene.World.CreateObject("foot", car.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        var collider = foot.AddComponent<BoxCollider>();
        Assert.Null(collider.AttachedBody);

        // Adding the body after the child's collider forces it to adopt one that already exists.
        var body = car.AddComponent<RigidBody>();
        scene.Seconds(3);

        Assert.Same(body, collider.AttachedBody);
        // The foot's bottom (1.5 below the car) rests on the ground.
        Assert.InRange(car.Transform.Position.Y, 1.45f, 1.52f);
        // The only collider sits at (0, -1, 0), so the centre of mass moves there from the car's
        // origin.
        Assert.Equal(new Vector3(0, -1, 0), body.CenterOfMass);
    }

    [Fact]
    public void Disabling_the_body_leaves_its_colliders_static_where_they_are()
    {
        using var scene = new PhysicsScene();
        var body = scene.Body<BoxCollider>("crate", new Vector3(0, 5, 0));
        scene.Seconds(0.5);
        var stoppedAt = body.Transform.Position;

        body.Enabled = false;
        scene.Seconds(0.5);

        Assert.Null(body.Owner.GetComponent<BoxCollider>()!.AttachedBody);
        Assert.Equal(stoppedAt, body.Transform.Position);
        Assert.True(scene.Physics.RayCast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        // The ray meets the crate's top, half a unit above its centre, which proves the collider
        // is still in the scene.
        Assert.Equal(stoppedAt.Y + 0.5f, hit.Point.Y, 3);
    }
}
