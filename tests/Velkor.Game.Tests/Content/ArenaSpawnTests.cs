/*
 * Checks that the spawn points of three arenas can be used by real vehicles. The first test looks
 * at the points alone: their names, spacing, height and direction. The second fills every point
 * with a Titan and looks for overlaps and drift, and the third drops one vehicle of each listed
 * type and watches it settle. Each case builds a world of its own from the builder table and reads
 * the points in the order of the container's children.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Content;

public sealed class ArenaSpawnTests
{
    /// <summary>
    /// The least distance in metres between any two points, measured in 3D from point to point;
    /// exactly 4.5 passes.
    /// </summary>
    private const float MinSpacing = 4.5f;

    /// <summary>
    /// The theories pass only the scene name, a plain string that the test runner can show, and
    /// look the builder up here. An arena added to this table joins all three theories.
    /// </summary>
    private static readonly Dictionary<string, Action<World>> Builders = new()
    {
        [GameScenes.Mayhem] = ArenaScenes.BuildMayhem,
        [GameScenes.FaceToFace] = ArenaScenes.BuildFaceToFace,
        [GameScenes.ColorDash] = ArenaScenes.BuildColorDash,
    };

    public static TheoryData<string> Arenas => new(Builders.Keys);

    /// <summary>Every arena with a vehicle of each body type: a light sports car, an SUV and a truck.</summary>
    public static TheoryData<string, string> ArenasAndVehicles
    {
        get
        {
            // Crosses arenas with vehicles, so three arenas and three vehicles give nine cases.
            var data = new TheoryData<string, string>();
            foreach (var arena in Builders.Keys)
            foreach (var vehicle in new[] { "Phantom", "Ranger", "Titan" })
                data.Add(arena, vehicle);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Each_arena_has_twenty_or_more_ordered_spawn_points_spaced_over_its_floor_facing_into_play(string arena)
    {
        using var rig = new TemplateWorld(Builders[arena]);
        var points = SpawnPoints(rig);

        Assert.True(points.Count >= 20, $"{arena} has {points.Count} spawn points");
        // Compares the sequences in order, so the child order must match the numbering: index 0 is
        // "Spawn Point 01", index 9 is "Spawn Point 10".
        Assert.Equal(points.Select((_, i) => $"Spawn Point {i + 1:00}"), points.Select(p => p.Owner.Name));
        for (var i = 0; i < points.Count; i++)
        {
            // Starting at i + 1 tests each pair once and never a point against itself.
            for (var j = i + 1; j < points.Count; j++)
                Assert.True(Vector3.Distance(points[i].Position, points[j].Position) >= MinSpacing, $"{points[i].Owner.Name} and {points[j].Owner.Name} are too close");
            // The ray sees only the floor mask, so its hit distance is the point's height above
            // the floor, which must lie between 0.6 and 0.9 m.
            Assert.True(rig.Physics.RayCast(points[i].Position, -Vector3.UnitY, out var floor, 5, GameLayers.FloorMask), $"{points[i].Owner.Name} has no floor under it");
            Assert.InRange(floor.Distance, 0.6f, 0.9f);
            // The dot product with up is the sine of the pitch, so 0.01 allows about 0.6 degrees
            // either way.
            Assert.True(Vector3.Dot(points[i].Forward, Vector3.UnitY) is > -0.01f and < 0.01f, $"{points[i].Owner.Name} is tilted");
        }
        // Into play: in the round arenas towards the middle, on the race track up towards the far checkpoint.
        var middle = new Vector3(0, points[0].Position.Y, 0);
        Assert.All(points, p =>
        {
            var inward = middle - p.Position;
            // A point less than 1 m from the middle has no useful inward direction, and
            // normalizing a zero vector gives NaN, so it is compared with its own forward and
            // passes. For the others, a dot product above 0.99 means within about 8 degrees.
            var towards = arena == GameScenes.FaceToFace ? Vector3.UnitZ : inward.Length() < 1 ? p.Forward : Vector3.Normalize(inward);
            Assert.True(Vector3.Dot(p.Forward, towards) > 0.99f, $"{p.Owner.Name} faces {p.Forward}");
        });
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void A_full_room_of_the_biggest_vehicle_spawns_without_touching_and_stays_put(string arena)
    {
        using var rig = new TemplateWorld(Builders[arena]);
        var points = SpawnPoints(rig);
        var cars = points.Select(p => rig.World.Templates.Instantiate(rig.Entry("Titan").Set.multiplayerPrefabName, p.Position, p.Rotation)!).ToList();
        var bodies = cars.Select(c => c.Transform.Find(VehicleParts.Body)!.Owner.GetComponent<ConvexMeshCollider>()!).ToList();
        // Colliders under a vehicle root are left out, or each body would be tested against its
        // own car as well as the arena.
        var scenery = rig.World.FindAll<Collider>().Where(c => c.Transform.Root.Owner.Tag != VehicleParts.Tag).ToList();

        // Overlaps are looked for before the first step, while the cars still stand exactly where
        // they were placed and physics has not pushed them apart.
        for (var i = 0; i < bodies.Count; i++)
        {
            for (var j = i + 1; j < bodies.Count; j++)
                Assert.False(rig.Physics.ComputePenetration(bodies[i], bodies[j], out _, out _), $"cars at {points[i].Owner.Name} and {points[j].Owner.Name} overlap");
            Assert.DoesNotContain(scenery, s => rig.Physics.ComputePenetration(bodies[i], s, out _, out _));
        }

        rig.Run(3);
        for (var i = 0; i < cars.Count; i++)
        {
            var moved = cars[i].Transform.Position - points[i].Position;
            // Only X and Z count, because the cars are expected to move vertically as they settle
            // on their suspension.
            Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.2f, $"the car from {points[i].Owner.Name} was pushed by {moved}");
            Assert.True(TemplateWorld.IsUpright(cars[i]));
        }
    }

    [Theory]
    [MemberData(nameof(ArenasAndVehicles))]
    public void A_car_dropped_at_a_spawn_point_settles_gently_on_its_wheels_on_the_floor(string arena, string vehicle)
    {
        using var rig = new TemplateWorld(Builders[arena]);
        var point = SpawnPoints(rig)[0];
        var car = rig.World.Templates.Instantiate(rig.Entry(vehicle).Set.multiplayerPrefabName, point.Position, point.Rotation)!;
        var body = car.GetComponent<RigidBody>()!;
        var fastestFall = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            rig.World.Step(TemplateWorld.Frame);
            // Falling is negative Y velocity, so the sign is turned; upward bounces never raise
            // the maximum, which starts at zero.
            fastestFall = MathF.Max(fastestFall, -body.Velocity.Y);
        }

        var wheels = car.GetComponentsInChildren<WheelController>();
        Assert.All(wheels, w => Assert.True(w.IsGrounded && w.GroundHit.Collider.Owner.Layer == GameLayers.Ground, $"{w.Owner.Name} should stand on the floor"));
        // The lower bound shows that each wheel carries load, the upper one that at least 40
        // percent of the suspension travel is left.
        Assert.All(wheels, w => Assert.InRange(w.Compression, 0.01f, w.SuspensionTravel * 0.6f));
        Assert.True(body.Velocity.Length() < 0.05f, $"the car still moves at {body.Velocity.Length()} m/s");
        Assert.True(TemplateWorld.IsUpright(car));
        Assert.True(fastestFall < 2.5f, $"the car dropped at {fastestFall} m/s");
    }

    /// <summary>
    /// Returns the container's direct children in child order, on which the name check and the use
    /// of point 0 rely. An arena without the container fails here with a null reference.
    /// </summary>
    private static List<Transform> SpawnPoints(TemplateWorld rig)
    {
        var container = rig.World.FindObject(ArenaScenes.SpawnPointsName)!;
        return [.. container.Transform.Children];
    }
}
