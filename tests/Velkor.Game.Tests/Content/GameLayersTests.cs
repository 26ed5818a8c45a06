/*
 * Checks the layer rules that let an invulnerable car keep to the arena while passing through
 * other cars. The theory reads the collision matrix directly; the other tests show the effect in a
 * running simulation: one car placed inside another, one dropped onto another, and ground rays
 * cast from above. In these, cars first get half a second to settle and are made invulnerable only
 * then.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Time;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Content;

public sealed class GameLayersTests
{
    /// <summary>
    /// Short names for the theory rows; wheels sit on the engine's layer that raycasts ignore.
    /// </summary>
    private const int Invulnerable = GameLayers.VehicleInvulnerability;
    private const int Body = GameLayers.VehicleBody;
    private const int Wheel = Layers.IgnoreRaycast;

    /// <summary>
    /// Each pair is listed in one order only, since the test body checks both.
    /// </summary>
    [Theory]
    [InlineData(Invulnerable, Body, false)]
    [InlineData(Invulnerable, Invulnerable, false)]
    [InlineData(Invulnerable, Wheel, false)]
    [InlineData(Invulnerable, GameLayers.Ground, true)]
    [InlineData(Invulnerable, Layers.Default, true)]
    [InlineData(Body, Body, true)]
    [InlineData(Body, Wheel, true)]
    [InlineData(Body, GameLayers.Ground, true)]
    [InlineData(Body, Layers.Default, true)]
    [InlineData(Wheel, Wheel, true)]
    [InlineData(Wheel, GameLayers.Ground, true)]
    [InlineData(GameLayers.LooseWheel, Body, false)]
    [InlineData(GameLayers.LooseWheel, Invulnerable, false)]
    [InlineData(GameLayers.LooseWheel, Wheel, false)]
    [InlineData(GameLayers.LooseWheel, GameLayers.LooseWheel, true)]
    [InlineData(GameLayers.LooseWheel, GameLayers.Ground, true)]
    [InlineData(GameLayers.LooseWheel, Layers.Default, true)]
    [InlineData(GameLayers.Ground, GameLayers.Ground, false)]
    public void The_collision_matrix_keeps_an_invulnerable_car_on_the_arena_and_out_of_other_cars(int a, int b, bool collides)
    {
        using var world = new World(new ManualTimeSource());
        GameLayers.Install(world);
        // Installed twice on purpose: a second call must leave the matrix and the layer names as
        // they were.
        GameLayers.Install(world);

        var matrix = world.GetSystem<PhysicsSystem>().CollisionMatrix;
        Assert.Equal(collides, matrix.Collides(a, b));
        Assert.Equal(collides, matrix.Collides(b, a));
        Assert.Equal((Body, Invulnerable, GameLayers.Ground),
            (Layers.NameToLayer("VehicleBody"), Layers.NameToLayer("VehicleInvulnerability"), Layers.NameToLayer("Ground")));
    }

    [Fact]
    public void An_invulnerable_car_inside_another_stays_on_the_floor_and_pushes_nobody()
    {
        using var rig = new TemplateWorld();
        var parked = rig.SpawnAtRest("Ranger");
        // Spawned 20 m along X so that both cars settle without touching.
        var ghost = rig.SpawnAtRest("Bulwark", x: 20);
        rig.Run(0.5);
        // Must come before the move, or the two bodies would overlap on colliding layers and be
        // pushed apart.
        TemplateWorld.MakeInvulnerable(ghost);
        var ghostBody = ghost.GetComponent<RigidBody>()!;
        // Keeps the settled height and changes only X and Z, so any later vertical movement comes
        // from the simulation.
        ghostBody.Position = new Vector3(1, ghostBody.Position.Y, 0.5f);
        var parkedStart = parked.Transform.Position;

        rig.Run(2);

        Assert.True(Vector3.Distance(parkedStart, parked.Transform.Position) < 0.05f, $"the parked car moved to {parked.Transform.Position}");
        // The second component is Z: the ghost must still be within 5 cm of where it was put.
        Assert.True(Vector2.Distance(new(1, 0.5f), new(ghost.Transform.Position.X, ghost.Transform.Position.Z)) < 0.05f,
            $"the invulnerable car was pushed to {ghost.Transform.Position}");
        // A band of 8 cm around the rest height rules out both sinking through the floor and being
        // lifted by the other car.
        Assert.InRange(ghost.Transform.Position.Y, VehicleTemplates.RestHeight(rig.Entry("Bulwark")) - 0.08f, VehicleTemplates.RestHeight(rig.Entry("Bulwark")) + 0.08f);
        Assert.True(TemplateWorld.IsUpright(ghost) && TemplateWorld.IsUpright(parked));
    }

    [Fact]
    public void A_car_dropped_onto_an_invulnerable_car_falls_through_it_onto_its_wheels_on_the_floor()
    {
        using var rig = new TemplateWorld();
        var ghost = rig.SpawnAtRest("Titan");
        rig.Run(0.5);
        TemplateWorld.MakeInvulnerable(ghost);
        var falling = rig.Spawn("Sprite", new Vector3(0.3f, 3.5f, 0));

        // At 9.81 m/s², falling 3.5 m takes about 0.85 s, which leaves some 2 s to settle.
        rig.Run(3);

        var car = falling.GetComponent<VehicleController>()!;
        // The hit must be the floor object itself, so a wheel resting on the ghost's roof fails
        // even though it is grounded.
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded && w.GroundHit.Collider.Owner == rig.Floor, $"{w.Owner.Name} should stand on the floor"));
        Assert.InRange(falling.Transform.Position.Y, VehicleTemplates.RestHeight(rig.Entry("Sprite")) - 0.08f, VehicleTemplates.RestHeight(rig.Entry("Sprite")) + 0.08f);
        Assert.True(TemplateWorld.IsUpright(falling));
    }

    [Fact]
    public void Ground_rays_skip_an_invulnerable_car_and_stop_on_a_normal_one()
    {
        using var rig = new TemplateWorld();
        var ghost = rig.SpawnAtRest("Ranger");
        var solid = rig.SpawnAtRest("Ranger", x: 10);
        rig.Run(0.5);
        TemplateWorld.MakeInvulnerable(ghost);

        // Pairs each car with what a ray from above should meet: the floor under the ghost, but
        // the body of the normal car.
        foreach (var (car, expected) in new[] { (ghost, rig.Floor!), (solid, solid.Transform.Find(VehicleParts.Body)!.Owner) })
        {
            var above = car.Transform.Position + new Vector3(0, 5, 0);
            // The ray starts 5 m above the car and reaches 20 m, far enough to get to the floor
            // when it passes through.
            Assert.True(rig.Physics.RayCast(above, -Vector3.UnitY, out var hit, 20, GameLayers.WheelGroundMask));
            Assert.Same(expected, hit.Collider.Owner);
        }
        // Ties the rays to real driving: the wheels use the same mask, so they treat the two cars
        // in the same way.
        Assert.All(solid.GetComponentsInChildren<WheelController>(), w => Assert.Equal(GameLayers.WheelGroundMask, w.GroundMask));
    }
}
