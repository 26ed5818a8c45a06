/*
 * Builds cars from a convex hull in place of the standard body and checks their collider, layer,
 * visuals and ground contact. Both tests place an empty root object, hand it to
 * VehicleFactory.Build with the hull, and then run the track until the car has come to rest. The
 * second one puts a slab in the way that the ground mask leaves out, so the car has to end up on
 * the floor beneath it.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;

namespace Velkor.VehiclePhysics.Tests;

/// <summary>Vehicles that bring their own body: the hull collides, the wheels stand on the layers they are given.</summary>
public sealed class HullBodyTests
{
    /// <summary>
    /// These are layer numbers, not masks, so a mask needs a shift: layer 13 is the bit 1 &lt;&lt;
    /// 13.
    /// </summary>
    private const int BodyLayer = 12;
    private const int Unwalkable = 13;

    /// <summary>A wedge-nosed hull a little smaller than the sport settings' box.</summary>
    private static readonly Vector3[] Wedge =
    [
        new(-0.9f, 0, -2.1f), new(0.9f, 0, -2.1f), new(-0.9f, 0.8f, -2.1f), new(0.9f, 0.8f, -2.1f),
        new(-0.8f, 0, 2.1f), new(0.8f, 0, 2.1f), new(-0.8f, 0.45f, 2.1f), new(0.8f, 0.45f, 2.1f),
    ];

    [Fact]
    public void A_hull_body_collides_as_its_hull_on_its_layer_draws_nothing_and_rests_on_its_wheels()
    {
        using var track = new TestTrack();
        var settings = VehicleSettings.Sport();
        var root = track.World.CreateObject("Car");
        // Puts the wheel mounts one radius plus the full suspension travel above the floor at
        // height 0, so the car starts with its springs extended instead of inside the ground.
        root.Transform.Position = new Vector3(0, settings.WheelRadius + settings.SuspensionTravel - settings.WheelMountHeight, 0);
        var (body, visuals) = VehicleFactory.Build(root, settings, new VehicleHull(Wedge) { BodyLayer = BodyLayer });
        track.World.Step(TestTrack.Frame);

        Assert.Same(root.Transform.Find(VehicleFactory.BodyObjectName)!.Owner, body);
        Assert.Equal(BodyLayer, body.Layer);
        Assert.Equal(Wedge, body.GetComponent<ConvexMeshCollider>()!.Vertices);
        Assert.Equal(4, visuals.Count);
        var car = root.GetComponent<VehicleController>()!;
        // The returned visuals follow the order of car.Wheels, and the comparison fails if either
        // order changes.
        Assert.Equal(car.Wheels.Select(w => w.Visual), visuals.Select(v => v.Transform));
        Assert.Empty(root.GetComponentsInChildren<MeshRenderer>());

        track.Run(2);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, $"{w.Owner.Name} should touch the ground"));
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.01f, w.SuspensionTravel * 0.6f));
        Assert.True(car.Body!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Wheels_of_a_hull_body_pass_through_layers_left_out_of_its_ground_mask()
    {
        using var track = new TestTrack();
        // A slab the wheels may not stand on, 1 m above the floor, with nothing else to catch the body.
        var slab = track.AddBox(new Vector3(0, 0.95f, 0), new Vector3(8, 0.1f, 8), Quaternion.Identity);
        slab.Layer = Unwalkable;
        // Both pairs are ignored so that no collider on these two layers can rest on the slab.
        // Whether it holds the car then depends on the wheels' ground mask alone.
        track.World.GetSystem<PhysicsSystem>().IgnoreLayerCollision(Unwalkable, BodyLayer);
        track.World.GetSystem<PhysicsSystem>().IgnoreLayerCollision(Unwalkable, Layers.IgnoreRaycast);
        var settings = VehicleSettings.Sport();
        var root = track.World.CreateObject("Car");
        root.Transform.SetPositionAndRotation(new Vector3(0, 1.5f, 0), Rotations.Euler(0, 0, 0));
        // Clears only the slab's bit and keeps the rest of the default mask, so the floor still
        // counts as ground.
        var mask = WheelController.DefaultGroundMask & ~(1 << Unwalkable);
        VehicleFactory.Build(root, settings, new VehicleHull(Wedge) { BodyLayer = BodyLayer, GroundMask = mask });

        track.Run(2);

        var car = root.GetComponent<VehicleController>()!;
        Assert.All(car.Wheels, w => Assert.Equal(mask, w.GroundMask));
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded && w.GroundHit.Collider.Owner != slab, $"{w.Owner.Name} should stand on the floor below"));
        // The slab spans heights 0.9 to 1.0 and the car starts at 1.5, so a body below 0.6 has
        // passed right through.
        Assert.True(car.Body!.Position.Y < 0.6f, $"the car should have gone through the slab, it is at {car.Body.Position.Y}");
    }
}
