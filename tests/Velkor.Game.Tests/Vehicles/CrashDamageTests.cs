/*
 * Checks how contacts dent a vehicle's body mesh and raise sparks. Most tests spawn a car in a
 * TemplateWorld, set its velocity and call ContactStarted by hand; the points go into a queue that
 * later frames turn into moved vertices, so a test runs the world before it looks at the mesh.
 * Moved compares the vertices with those read before the contact. The vertex and pitch formulas
 * are tested on their own, and the last test lets two cars really collide.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Game.Tests.Content;

namespace Velkor.Game.Tests.Vehicles;

public sealed class CrashDamageTests
{
    private const string Car = "Sprite";

    /// <summary>
    /// A contact queues its points only when the closing speed reaches 1.5 m/s and the vehicle
    /// itself moves faster than that; sparks go up whatever the speed.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 5f, 0)]
    [InlineData(1.5f, 5f, 2)]
    [InlineData(5f, 1.5f, 0)]
    [InlineData(5f, 1.6f, 2)]
    public void A_contact_dents_from_the_threshold_speeds_and_sparks_below_them(float closing, float own, int queued)
    {
        using var rig = new TemplateWorld();
        var (car, damage) = Spawn(rig);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, own);

        // The closing speed is passed in and the car's own speed is read from its body, which is
        // how the rows can vary one without the other.
        damage.ContactStarted(Wall(rig), new Vector3(0, 0, closing), TwoPointsAtTheNose(car));

        Assert.Equal(queued, damage.QueuedPoints);
        Assert.All(damage.Sparks, s => Assert.True(s.Owner.ActiveSelf));
    }

    [Fact]
    public void Sparks_of_a_slow_contact_die_out_at_its_next_step_once_the_vehicle_is_slower_than_the_threshold()
    {
        using var rig = new TemplateWorld();
        var (car, damage) = Spawn(rig);
        var body = car.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 1.4f);
        var wall = Wall(rig);
        damage.ContactStarted(wall, new Vector3(0, 0, 1.4f), TwoPointsAtTheNose(car));

        damage.ContactGoesOn(wall, TwoPointsAtTheNose(car));
        // The fade lasts longer than 0.2 s and at most 0.4 s, so the sparks are checked once
        // during it and once after it.
        rig.Run(0.2);
        Assert.All(damage.Sparks, s => Assert.True(s.Owner.ActiveSelf, "a dying spark stays up for its fade"));
        rig.Run(0.2);

        Assert.All(damage.Sparks, s => Assert.False(s.Owner.ActiveSelf));
        Assert.Equal(0, damage.QueuedPoints);
    }

    [Fact]
    public void Three_points_of_one_frame_are_dented_over_two_frames_and_the_queue_holds_no_more_than_200()
    {
        using var rig = new TemplateWorld();
        var (car, damage) = Spawn(rig);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 8);
        var nose = Nose(car);
        damage.ContactStarted(Wall(rig), new Vector3(0, 0, 8), [Point(nose), Point(nose + Vector3.UnitX * 0.3f), Point(nose - Vector3.UnitX * 0.3f)]);

        // One frame takes two points from the queue, so the three points leave one after the first
        // frame and none after the second.
        rig.Run(0.02);
        Assert.Equal(1, damage.QueuedPoints);
        rig.Run(0.02);
        Assert.Equal(0, damage.QueuedPoints);

        // The queue is empty again at this point, so of the 250 points offered exactly 200 stay
        // and the other 50 are dropped.
        damage.ContactStarted(Wall(rig), new Vector3(0, 0, 8), [.. Enumerable.Repeat(Point(nose), 250)]);
        Assert.Equal(200, damage.QueuedPoints);
    }

    /// <summary>
    /// A vertex 0.1 m from the point under 10 m/s along x would move 0.3 × 10 × 0.23 / 0.33 ≈ 2.09 m;
    /// it is held 0.184 m from its rest place. One out of reach does not move; a light push is not held.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10f, 0.184f)]
    [InlineData(0.4f, 10f, 0f)]
    [InlineData(0.3f, 1f, 0.3f * 1f * 0.03f / 0.33f)]
    public void A_dent_pushes_vertices_near_the_point_with_the_velocity_and_keeps_them_within_reach(float distance, float speed, float moved)
    {
        // The resting vertices need an array of their own, because the limit on movement is
        // measured from them while the other array is changed.
        Vector3[] rest = [new(distance, 0, 0)];
        var vertices = rest.ToArray();

        CrashDeformation.DentVertices(vertices, rest, Vector3.Zero, new Vector3(speed, 0, 0), new CrashDeformation.Settings());

        Assert.True(MathF.Abs(moved - (vertices[0].X - distance)) < 1e-4f, $"moved {vertices[0].X - distance}");
        Assert.Equal(0, vertices[0].Y);
    }

    /// <summary>
    /// The angle is wrapped before it is limited: 200 degrees is the same as -160, which is held at
    /// -20. Limiting it without wrapping would give 20.
    /// </summary>
    [Theory]
    [InlineData(35f, 20f)]
    [InlineData(200f, -20f)]
    [InlineData(-10f, -10f)]
    public void A_spark_never_points_more_than_20_degrees_up_or_down(float pitch, float shown) =>
        Assert.Equal(shown, CrashDeformation.ClampPitch(pitch), 4);

    [Fact]
    public void A_vehicle_60_m_from_the_local_one_neither_dents_nor_sparks_and_with_no_local_vehicle_none_is_too_far()
    {
        using var rig = new TemplateWorld();
        var (car, damage) = Spawn(rig);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 8);
        // A vehicle of this client made later is the local one.
        var local = rig.SpawnAtRest(Car, 61, 0);

        // The car now counts as another player's, 61 m from the local one and so just out of
        // range, although its contact would otherwise be strong enough to dent.
        damage.ContactStarted(Wall(rig), new Vector3(0, 0, 8), TwoPointsAtTheNose(car));
        Assert.Equal(0, damage.QueuedPoints);
        Assert.All(damage.Sparks, s => Assert.False(s.Owner.ActiveSelf));

        rig.World.Destroy(local);
        // A frame has to pass after Destroy so that the local vehicle is gone before the next
        // contact asks for it.
        rig.Run(0.02);
        damage.ContactStarted(Wall(rig), new Vector3(0, 0, 8), TwoPointsAtTheNose(car));
        Assert.Equal(2, damage.QueuedPoints);
    }

    [Fact]
    public void Points_are_kept_on_the_vehicle_so_a_dent_lands_where_it_was_hit_after_the_vehicle_has_moved()
    {
        using var rig = new TemplateWorld();
        var (car, damage) = Spawn(rig);
        var body = car.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 8);
        var nose = Nose(car);
        // The hit is noted in the car's own space before the car moves, since the same world point
        // would no longer lie on it afterwards.
        var local = car.Transform.InverseTransformPoint(nose);
        var rest = BodyVertices(car);

        damage.ContactStarted(Wall(rig), new Vector3(0, 0, 8), [Point(nose)]);
        // The car jumps 20 m while the point is still queued. A point kept in world space would
        // then be far out of reach of the mesh, and no vertex would move.
        body.Position += new Vector3(20, 0, 0);
        rig.Run(0.02);

        var moved = Moved(rest, BodyVertices(car));
        Assert.NotEmpty(moved);
        Assert.All(moved, v => Assert.True(Vector3.Distance(v, BodySpace(car, local)) < 0.33f + 1e-3f, $"vertex {v} dented away from the hit"));
    }

    [Fact]
    public void Restoring_puts_the_rest_shape_back_near_or_far_and_a_dented_vehicle_switched_off_and_on_keeps_its_true_rest_shape()
    {
        using var rig = new TemplateWorld();
        var (car, damage) = Spawn(rig);
        var rest = BodyVertices(car);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 8);
        damage.ContactStarted(Wall(rig), new Vector3(0, 0, 8), TwoPointsAtTheNose(car));
        rig.Run(0.02);
        Assert.NotEmpty(Moved(rest, BodyVertices(car)));

        // Switching the component off and on while the mesh is dented would spoil the rest shape
        // if it were read again at that moment, and restoring would then bring back the dent.
        damage.Enabled = false;
        damage.Enabled = true;
        // The new vehicle becomes the local one and leaves the dented car 100 m away, beyond the
        // range for dents; restoring must work all the same.
        rig.SpawnAtRest(Car, 100, 0);
        damage.RestoreMeshes();

        Assert.Empty(Moved(rest, BodyVertices(car)));
    }

    [Fact]
    public void Contacts_between_parts_of_the_vehicle_itself_neither_dent_nor_spark_once_its_wheels_are_ready()
    {
        using var rig = new TemplateWorld();
        var (car, damage) = Spawn(rig);
        // The wheels build their colliders as the vehicle starts.
        rig.Run(0.02);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 8);
        // Any collider that is not on the body object will do, since the contact only has to come
        // from a part of the same car.
        var wheel = car.GetComponentsInChildren<Collider>(includeInactive: true).First(c => c.Owner.Name != VehicleParts.Body);

        damage.ContactStarted(wheel, new Vector3(0, 0, 8), TwoPointsAtTheNose(car));

        Assert.Equal(0, damage.QueuedPoints);
        Assert.All(damage.Sparks, s => Assert.False(s.Owner.ActiveSelf));
    }

    [Fact]
    public void A_crash_between_two_cars_dents_both_and_only_where_they_met()
    {
        using var rig = new TemplateWorld();
        var rammer = rig.SpawnAtRest(Car, 0, -7);
        var crossed = rig.SpawnAtRest("Phantom", -2.8f, 1.1f);
        // The quarter turn makes the second car face along x, the way it drives. It needs 2.8 / 4
        // = 0.7 s to reach the rammer's line, and in that time the rammer covers 7 m, from z = -7
        // to 0, so its nose meets the other car's side.
        crossed.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var (rammerRest, crossedRest) = (BodyVertices(rammer), BodyVertices(crossed));
        rammer.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        crossed.GetComponent<RigidBody>()!.Velocity = new Vector3(4, 0, 0);

        rig.Run(1.5);

        Assert.NotEmpty(Moved(rammerRest, BodyVertices(rammer)));
        Assert.NotEmpty(Moved(crossedRest, BodyVertices(crossed)));
        // Vertices are compared in the body's own space, where the front has positive z, so the
        // check holds wherever the crash leaves the car.
        Assert.All(Moved(rammerRest, BodyVertices(rammer)), v => Assert.True(v.Z > 0, $"the rammer dented at {v}, behind its middle"));
        Assert.True(rammer.GetComponent<Vehicle_Damage>()!.meshDamage > 0);
    }

    private static (SceneObject Car, Vehicle_Damage Damage) Spawn(TemplateWorld rig)
    {
        var car = rig.SpawnAtRest(Car);
        return (car, car.GetComponent<Vehicle_Damage>()!);
    }

    /// <summary>
    /// The wall only serves as the other collider of a contact made by hand; the tests that use it
    /// do not need the car to reach it.
    /// </summary>
    private static Collider Wall(TemplateWorld rig)
    {
        var wall = rig.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 30);
        return wall.AddComponent<BoxCollider>();
    }

    /// <summary>The middle of the car's front, in the world.</summary>
    private static Vector3 Nose(SceneObject car)
    {
        var body = car.GetComponent<VehicleRenderers>()!.bodyRenderer!;
        var bounds = body.Mesh!.Bounds;
        return body.Transform.TransformPoint(new Vector3(bounds.Center.X, bounds.Center.Y, bounds.Max.Z));
    }

    /// <summary>
    /// The normal points along -z, against a car driving towards +z, as it would from a wall in
    /// front of it.
    /// </summary>
    private static ContactPoint Point(Vector3 at) => new(at, -Vector3.UnitZ);

    /// <summary>
    /// Two points are what one frame can dent, so a single step empties the queue.
    /// </summary>
    private static ContactPoint[] TwoPointsAtTheNose(SceneObject car) => [Point(Nose(car)), Point(Nose(car) + Vector3.UnitX * 0.4f)];

    private static Vector3[] BodyVertices(SceneObject car) => car.GetComponent<VehicleRenderers>()!.bodyRenderer!.Mesh!.Vertices;

    /// <summary>A point of the vehicle root's space in the body mesh's space.</summary>
    private static Vector3 BodySpace(SceneObject car, Vector3 rootLocal)
    {
        var body = car.GetComponent<VehicleRenderers>()!.bodyRenderer!.Transform;
        return body.InverseTransformPoint(car.Transform.TransformPoint(rootLocal));
    }

    /// <summary>The rest places of the vertices that have moved.</summary>
    private static List<Vector3> Moved(Vector3[] rest, Vector3[] now) =>
        [.. rest.Where((v, i) => Vector3.Distance(v, now[i]) > 1e-5f)];
}
