/*
 * Checks the two ways a collision pushes a vehicle: CollisionForceAdder for the local push and
 * CollisionForceWithEvents for the one sent over the network. The formulas are tested as plain
 * static calls. The event tests use PushRig, which puts the local player and two others in a room
 * with two vehicles, and raise push events from the other clients. AppliedPushes on both vehicles
 * and the captured warnings then show whether an event was applied, refused or ignored.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;
using Velkor.Net;

namespace Velkor.Game.Tests.Vehicles;

/// <summary>The local and the networked collision pushes: their formulas, and which push events a client takes.</summary>
public sealed class CollisionPushTests
{
    /// <summary>
    /// The factor depends on the direction: an SUV hitting a heavy vehicle gives 0.3, while a heavy
    /// one gives 1.33 whatever it hits. An unknown target falls back to the attacker's usual
    /// factor, and an unknown attacker to 1.
    /// </summary>
    [Theory]
    [InlineData(VehicleType.Sport, VehicleType.Sport, 1f)]
    [InlineData(VehicleType.Sport, VehicleType.SUV, 0.25f)]
    [InlineData(VehicleType.Sport, VehicleType.Heavy, 0f)]
    [InlineData(VehicleType.SUV, VehicleType.Sport, 1f)]
    [InlineData(VehicleType.SUV, VehicleType.SUV, 0.8f)]
    [InlineData(VehicleType.SUV, VehicleType.Heavy, 0.3f)]
    [InlineData(VehicleType.Heavy, VehicleType.Sport, 1.33f)]
    [InlineData(VehicleType.Heavy, VehicleType.Heavy, 1.33f)]
    [InlineData(VehicleType.Sport, (VehicleType)9, 1f)]
    [InlineData(VehicleType.Heavy, (VehicleType)9, 1.33f)]
    [InlineData((VehicleType)9, VehicleType.Heavy, 1f)]
    public void The_type_table_sets_how_hard_one_kind_shoves_another(VehicleType attacker, VehicleType target, float factor) =>
        Assert.Equal(factor, CollisionForceAdder.GetTypeMultiplier(attacker, target));

    [Fact]
    public void The_local_push_follows_the_sliding_part_of_the_relative_velocity()
    {
        var normal = new Vector3(1, 0, 0);
        // Taking out the part along the normal turns (-8, 0, 5) into (0, 0, 5), so the push is 5 ×
        // 144 × 1.33 = 957.6 along z.
        Assert.Equal(new Vector3(0, 0, 5 * 144 * 1.33f), CollisionForceAdder.ImpulseOf(normal, new Vector3(-8, 0, 5), 1.33f, 144));
        // Head-on: no sliding part, no local push; grazing below 0.1 m/s: none either.
        Assert.Null(CollisionForceAdder.ImpulseOf(normal, new Vector3(-12, 0, 0), 1, 144));
        // The sliding speed is the length of (0, 0.05, 0.05), about 0.071, which is under the
        // limit.
        Assert.Null(CollisionForceAdder.ImpulseOf(normal, new Vector3(0, 0.05f, 0.05f), 1, 144));
        // A zero normal removes nothing, so the whole relative velocity counts as sliding.
        Assert.Equal(new Vector3(0, 0, 144), CollisionForceAdder.ImpulseOf(Vector3.Zero, new Vector3(0, 0, 1), 1, 144));
    }

    [Fact]
    public void The_networked_push_uses_the_whole_impact_speed_along_the_horizontal_normal()
    {
        Assert.Equal(new Vector3(-12 * 55, 0, 0), CollisionForceWithEvents.ImpulseOf(new Vector3(-1, 0, 0), 12, 55));
        // The vertical part is dropped and the rest is not scaled back up to full length. The
        // normalised x is about 0.0995, which gives 0.0995 × 10 × 55 ≈ 54.7 rather than 550.
        var steep = CollisionForceWithEvents.ImpulseOf(Vector3.Normalize(new Vector3(0.1f, 1, 0)), 10, 55);
        Assert.Equal(0, steep.Y);
        Assert.InRange(steep.X, 54, 55);
        Assert.True(CollisionForceWithEvents.MaxImpulse >= 3 * 2 * 42 * 55);
    }

    private sealed class PushRig : IDisposable
    {
        /// <summary>
        /// The Vehicles initializer runs before this body, so the room can be filled here.
        /// Others[0] owns the second vehicle and Others[1] owns none, which lets the tests send
        /// from a client with no vehicle in the contact. The pump at the end gives both vehicles a
        /// second before anything is measured.
        /// </summary>
        public PushRig()
        {
            Others = Vehicles.FillRoom(2);
            Own = Vehicles.SpawnOwn(at: new Vector3(0, 0.6f, 0));
            Theirs = Vehicles.SpawnOf(Others[0], at: new Vector3(10, 0.6f, 0));
            OwnPush = Own.AddComponent<CollisionForceWithEvents>();
            Theirs.AddComponent<CollisionForceWithEvents>();
            Vehicles.Rig.PumpFor(1);
        }

        public VehicleRig Vehicles { get; } = new();

        public List<NetClient> Others { get; }

        public SceneObject Own { get; }

        public SceneObject Theirs { get; }

        public CollisionForceWithEvents OwnPush { get; }

        public int ViewOf(SceneObject vehicle) => vehicle.GetComponent<Velkor.Networking.NetworkView>()!.ViewId;

        public Vector3 PointAt(SceneObject vehicle) => vehicle.GetComponent<RigidBody>()!.WorldCenterOfMass;

        /// <summary>
        /// Only the local actor receives the event, and settling before the return means callers
        /// can check the counters at once.
        /// </summary>
        public void Send(NetClient from, object? content)
        {
            from.RaiseEvent(CollisionForceWithEvents.COLLISION_FORCE_EVENT, content, EventReceivers.Targets, reliable: true, [Vehicles.LocalActor]);
            Vehicles.Rig.Settle();
        }

        public void Dispose() => Vehicles.Dispose();
    }

    [Fact]
    public void A_push_for_the_own_vehicle_is_applied_once_at_its_point_whatever_the_number_of_vehicles()
    {
        using var rig = new PushRig();
        var body = rig.Own.GetComponent<RigidBody>()!;
        var before = body.Velocity;
        rig.Others[1].RaiseEvent(CollisionForceWithEvents.COLLISION_FORCE_EVENT, new object[] { new Vector3(1200, 0, 0), rig.PointAt(rig.Own), rig.ViewOf(rig.Own) },
            EventReceivers.Targets, reliable: true, [rig.Vehicles.LocalActor]);
        // Pumping stops at the first applied push, so the velocity is read before the longer
        // settling below can slow the car. The limit of 50 keeps a lost event from hanging the
        // test.
        for (var i = 0; i < 50 && rig.OwnPush.AppliedPushes == 0; i++) rig.Vehicles.Rig.Pump(1);
        Assert.True(body.Velocity.X - before.X > 0.3f, $"velocity {body.Velocity}");
        rig.Vehicles.Rig.Settle();

        // Both vehicles carry the component, so this would show 2 if the push were taken once per
        // component instead of by the view it names.
        Assert.Equal(1, rig.OwnPush.AppliedPushes);
        Assert.Equal(0, rig.Theirs.GetComponent<CollisionForceWithEvents>()!.AppliedPushes);
    }

    [Theory]
    [InlineData("not finite")]
    [InlineData("huge")]
    [InlineData("far point")]
    [InlineData("not owned")]
    public void A_hostile_push_is_refused_with_a_warning_and_moves_nothing(string kind)
    {
        using var rig = new PushRig();
        var at = rig.PointAt(rig.Own);
        var view = rig.ViewOf(rig.Own);
        // One thing is wrong in each payload. An impulse of 500 is below the 1200 accepted in the
        // test above, so the last two cases fail by their point, 40 m above the car, or by a view
        // that belongs to another player.
        object[] payload = kind switch
        {
            "not finite" => [new Vector3(float.NaN, 0, 0), at, view],
            "huge" => [new Vector3(1e6f, 0, 0), at, view],
            "far point" => [new Vector3(500, 0, 0), at + new Vector3(0, 40, 0), view],
            _ => [new Vector3(500, 0, 0), rig.PointAt(rig.Theirs), rig.ViewOf(rig.Theirs)],
        };
        using var log = LogCapture.Start();
        rig.Send(rig.Others[1], payload);

        Assert.Equal(0, rig.OwnPush.AppliedPushes);
        Assert.Equal(0, rig.Theirs.GetComponent<CollisionForceWithEvents>()!.AppliedPushes);
        Assert.Single(log.Warnings, w => w.Contains("collision push from actor") && w.Contains("refused"));
    }

    [Fact]
    public void Heartbeats_and_other_shapes_on_the_same_code_are_no_push()
    {
        using var rig = new PushRig();
        using var log = LogCapture.Start();
        // A bare number, an array of two and an array whose first item is no vector are passed
        // over silently; a warning is kept for messages that have the shape of a push.
        rig.Send(rig.Others[1], 7);
        rig.Send(rig.Others[1], new object[] { new Vector3(1, 0, 0), rig.PointAt(rig.Own) });
        rig.Send(rig.Others[1], new object[] { 1f, rig.PointAt(rig.Own), rig.ViewOf(rig.Own) });
        Assert.Equal(0, rig.OwnPush.AppliedPushes);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_sender_gets_only_a_few_pushes_a_second_through()
    {
        using var rig = new PushRig();
        object[] push = [new Vector3(100, 0, 0), rig.PointAt(rig.Own), rig.ViewOf(rig.Own)];
        using var log = LogCapture.Start();
        // The events are raised directly because Send settles after each one, which would spread
        // them over time instead of making one burst.
        for (var i = 0; i < CollisionForceWithEvents.MaxPushesPerSecond + 3; i++)
            rig.Others[1].RaiseEvent(CollisionForceWithEvents.COLLISION_FORCE_EVENT, push, EventReceivers.Targets, reliable: true, [rig.Vehicles.LocalActor]);
        rig.Vehicles.Rig.Settle();
        Assert.Equal(CollisionForceWithEvents.MaxPushesPerSecond, rig.OwnPush.AppliedPushes);

        // The limit is counted per sender, so another client still gets through at once. The first
        // sender is accepted again after 1.1 s, when its second is over.
        rig.Send(rig.Others[0], push);
        Assert.Equal(CollisionForceWithEvents.MaxPushesPerSecond + 1, rig.OwnPush.AppliedPushes);
        rig.Vehicles.Rig.PumpFor(1.1);
        rig.Send(rig.Others[1], push);
        Assert.Equal(CollisionForceWithEvents.MaxPushesPerSecond + 2, rig.OwnPush.AppliedPushes);
    }
}
