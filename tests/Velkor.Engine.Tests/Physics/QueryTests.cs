/*
 * Checks the questions a caller can put to the physics system directly: penetration between two
 * colliders, ray casts and sphere overlaps. The tests place colliders at round positions, so that
 * every expected distance follows from a centre and a half size. None of them steps the world, so
 * each answer must reflect the transforms, layers and trigger flags as they stand at the time of
 * the call.
 */
using System.Numerics;
using Velkor.Engine.Physics;

namespace Velkor.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Overlapping_boxes_report_the_direction_and_distance_that_separate_them()
    {
        using var scene = new PhysicsScene(gravity: false);
        var a = scene.Static<BoxCollider>("a", Vector3.Zero, c => c.Size = new Vector3(2));
        // Box a ends at x = 1 and b begins at 0.5, so they overlap by 0.5. Being a trigger does
        // not exclude b from the test.
        var b = scene.Static<BoxCollider>("b", new Vector3(1.5f, 0, 0), c => { c.Size = new Vector3(2); c.IsTrigger = true; });

        Assert.True(scene.Physics.ComputePenetration(a, b, out var direction, out var distance));

        Assert.Equal(0.5f, distance, 2);
        // The direction is the way to move the first collider out of the second, so swapping the
        // arguments flips it.
        Assert.True(Vector3.Distance(-Vector3.UnitX, direction) < 1e-3f, $"direction {direction}");
        Assert.True(scene.Physics.ComputePenetration(b, a, out var back, out _));
        Assert.True(Vector3.Distance(Vector3.UnitX, back) < 1e-3f);
    }

    [Fact]
    public void Separated_colliders_do_not_penetrate_even_after_one_is_moved_apart_by_hand()
    {
        using var scene = new PhysicsScene(gravity: false);
        var a = scene.Static<BoxCollider>("a", Vector3.Zero);
        var b = scene.Static<SphereCollider>("b", new Vector3(0.5f, 0, 0));
        // Proves that the pair overlaps at first, so the later negative answer can only come from
        // the move.
        Assert.True(scene.Physics.ComputePenetration(a, b, out _, out _));

        b.Transform.Position = new Vector3(3, 0, 0);

        Assert.False(scene.Physics.ComputePenetration(a, b, out var direction, out var distance));
        // With no overlap both outputs are zero, not left over from the earlier query.
        Assert.Equal(Vector3.Zero, direction);
        Assert.Equal(0f, distance);
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_its_layer_mask()
    {
        using var scene = new PhysicsScene(gravity: false);
        var near = scene.Static<BoxCollider>("near", new Vector3(5, 0, 0));
        near.Owner.Layer = 8;
        var far = scene.Body<BoxCollider>("far", new Vector3(10, 0, 0));
        far.Owner.Layer = 9;

        Assert.True(scene.Physics.RayCast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(near, hit.Collider);
        // A static collider has no body to report.
        Assert.Null(hit.Body);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(4.5f, 0, 0), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f);

        // The mask holds one bit per layer, so 1 << 9 skips the nearer box on layer 8 and reaches
        // the far one, whose face is at 10 - 0.5.
        Assert.True(scene.Physics.RayCast(Vector3.Zero, Vector3.UnitX, out var masked, layerMask: 1 << 9));
        Assert.Same(far, masked.Body);
        Assert.Equal(9.5f, masked.Distance, 3);

        // The nearest face is at 4.5, just out of reach.
        Assert.False(scene.Physics.RayCast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 4));
    }

    [Theory]
    [InlineData(false, "wall")]
    [InlineData(true, "gate")]
    public void Rays_and_sphere_overlaps_see_triggers_only_when_asked(bool includeTriggers, string expected)
    {
        using var scene = new PhysicsScene(gravity: false);
        scene.Static<BoxCollider>("gate", new Vector3(3, 0, 0), c => c.IsTrigger = true);
        scene.Static<BoxCollider>("wall", new Vector3(6, 0, 0));

        Assert.True(scene.Physics.RayCast(Vector3.Zero, Vector3.UnitX, out var hit, includeTriggers: includeTriggers));
        Assert.Equal(expected, hit.Collider.Owner.Name);

        // The sphere spans x from 3.3 to 5.7, reaching 0.2 into both the gate, which ends at 3.5,
        // and the wall, which begins at 5.5.
        var around = scene.Physics.OverlapSphere(new Vector3(4.5f, 0, 0), 1.2f, includeTriggers: includeTriggers);
        // The comparison is sensitive to order, so it also pins the wall before the gate although
        // the gate is created first.
        Assert.Equal(includeTriggers ? ["wall", "gate"] : ["wall"], around.Select(c => c.Owner.Name));
    }

    [Fact]
    public void A_collider_follows_its_object_scale_and_a_rescale_by_hand()
    {
        using var scene = new PhysicsScene(gravity: false);
        var parent = scene.World.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(2);
        var child = scene.World.CreateObject("box", parent.Transform);
        child.Transform.LocalPosition = new Vector3(5, 0, 0);
        var box = child.AddComponent<BoxCollider>();

        Assert.True(scene.Physics.RayCast(Vector3.Zero, Vector3.UnitX, out var hit));
        // The parent's scale doubles both offset and size: the centre is at 10 and the half size
        // is 1, giving 9. At scale 1 the same sum is 5 - 0.5 = 4.5.
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Vector3(2), box.Bounds.Size);

        parent.Transform.LocalScale = Vector3.One;
        Assert.True(scene.Physics.RayCast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The bar is 4 long and centred at x = 6, so its face is at 4. Moving the centre to 9 gives 7,
    /// while a quarter turn about Y points the long side along Z and leaves 6 - 0.5 = 5.5.
    /// </summary>
    [Theory]
    [InlineData("moved", 7f)]
    [InlineData("turned", 5.5f)]
    [InlineData("parent moved", 7f)]
    [InlineData("re-parented", 7f)]
    [InlineData("body moved", 7f)]
    public void A_query_right_after_another_sees_a_change_made_by_hand_between_them(string change, float distance)
    {
        using var scene = new PhysicsScene(gravity: false);
        var holder = scene.World.CreateObject("holder");
        var other = scene.World.CreateObject("other");
        other.Transform.Position = new Vector3(3, 0, 0);
        var bar = scene.World.CreateObject("bar", holder.Transform);
        bar.Transform.LocalPosition = new Vector3(6, 0, 0);
        bar.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
        if (change == "body moved") bar.AddComponent<RigidBody>().IsKinematic = true;
        // This first query matters: a result or pose cached here and not refreshed would make the
        // second one wrong.
        Assert.True(scene.Physics.RayCast(Vector3.Zero, Vector3.UnitX, out var before));
        Assert.Equal(4f, before.Distance, 3);

        switch (change)
        {
            case "moved" or "body moved":
                bar.Transform.Position = new Vector3(9, 0, 0);
                break;
            case "turned":
                bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                break;
            case "parent moved":
                holder.Transform.Position = new Vector3(3, 0, 0);
                break;
            default:
                // Keeping the local pose puts the bar at 3 + 6 = 9. Keeping the world pose would
                // leave it at 6 and change nothing.
                bar.Transform.SetParent(other.Transform, keepWorldPose: false);
                break;
        }

        Assert.True(scene.Physics.RayCast(Vector3.Zero, Vector3.UnitX, out var after));
        Assert.Equal(distance, after.Distance, 3);
    }
}
