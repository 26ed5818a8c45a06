/*
 * Checks the arithmetic that carries ground positions to the minimap's disc, where the centre is
 * (0, 0), the rim has length 1 and up is north or the followed car's heading. Some tests call
 * MinimapProjection directly, others go through a Minimap that follows a car and places icons with
 * TryPlace. The expected numbers all come from dividing ground distances by the shared radius.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Time;

namespace Velkor.Overlays.Tests;

/// <summary>From the ground to the minimap's disc: north-up, turned with the followed vehicle, and icons from beyond the rim.</summary>
public sealed class MinimapProjectionTests : IDisposable
{
    /// <summary>
    /// Ground units from the centre of the map to its rim: 25 units therefore land at 0.5 and 10
    /// units at 0.2.
    /// </summary>
    private const float Radius = 50;

    private readonly World _world = new(new ManualTimeSource());
    private readonly Minimap _map;

    public MinimapProjectionTests()
    {
        _map = _world.CreateObject("Minimap").AddComponent<Minimap>();
        _map.ViewRadius = Radius;
    }

    public void Dispose() => _world.Dispose();

    private Transform Car(Vector3 position, float yaw)
    {
        var car = _world.CreateObject("Car").Transform;
        car.SetPositionAndRotation(position, Rotations.Euler(0, yaw, 0));
        return car;
    }

    public static TheoryData<float, float, float, float> NorthUp() => new()
    {
        // Ground point (x, z) relative to the centre at (10, 20); where it lands on the disc.
        { 0, 0, 0, 0 },
        { 0, 25, 0, 0.5f },
        { 25, 0, 0.5f, 0 },
        { -50, 0, -1, 0 },
        { 10, -40, 0.2f, -0.8f },
    };

    [Theory]
    [MemberData(nameof(NorthUp))]
    public void Without_turning_north_is_up_and_east_is_right(float dx, float dz, float mapX, float mapY)
    {
        // The centre's height of 7 and the point's of -3 differ on purpose, as height must not
        // shift the point on the map.
        var projection = new MinimapProjection(new Vector3(10, 7, 20), 0, Radius);

        var point = projection.ToMap(new Vector3(10 + dx, -3, 20 + dz));

        Assert.Equal(mapX, point.X, 4);
        Assert.Equal(mapY, point.Y, 4);
    }

    public static TheoryData<float> Headings() => new() { 0, 37, 90, 180, -120 };

    [Theory]
    [MemberData(nameof(Headings))]
    public void Turning_with_the_car_puts_what_is_ahead_of_it_up_and_its_right_to_the_right(float yaw)
    {
        // The car stands away from the origin, so both the shift to the car and the turn by its
        // yaw have to be right. The expected points are the same for every heading.
        var car = Car(new Vector3(-12, 0, 30), yaw);
        _map.Follow(car);
        _map.RotatesWithTarget = true;
        var projection = _map.Projection;

        // 20 units ahead is 20 / 50 = 0.4 up, and 10 units to the right is 0.2 across.
        var ahead = projection.ToMap(car.Position + car.Forward * 20);
        var right = projection.ToMap(car.Position + car.Right * 10);
        // Five units ahead and five to the left of the followed car, which gives (-0.1, 0.1).
        var other = Car(car.Position + car.Forward * 5 - car.Right * 5, yaw + 90);
        var icon = _map.AddIcon(other, IconShape.Arrow, Color.Blue);

        AssertNear(new Vector2(0, 0.4f), ahead);
        AssertNear(new Vector2(0.2f, 0), right);
        Assert.True(_map.TryPlace(icon, out var placement));
        AssertNear(new Vector2(-0.1f, 0.1f), placement.Point);
        // Turned a quarter to the right of the car: its arrow points right on the map.
        AssertNear(new Vector2(1, 0), MinimapProjection.MapDirection(placement.Angle));
    }

    [Fact]
    public void A_map_that_does_not_turn_stays_north_up_round_a_turned_car()
    {
        var car = Car(new Vector3(5, 0, 5), 90);
        _map.Follow(car);
        _map.RotatesWithTarget = false;

        // The point lies 25 units north of the car, hence 0.5 straight up although the car faces
        // east.
        var north = _map.Projection.ToMap(new Vector3(5, 0, 30));

        AssertNear(new Vector2(0, 0.5f), north);
        var icon = _map.AddIcon(car, IconShape.Arrow, Color.Red);
        Assert.True(_map.TryPlace(icon, out var placement));
        // With the map fixed, the car's own yaw shows in its arrow: 90 degrees is east, which
        // points right.
        AssertNear(new Vector2(1, 0), MinimapProjection.MapDirection(placement.Angle));
    }

    [Fact]
    public void An_icon_beyond_the_rim_waits_on_it_in_its_direction_unless_it_keeps_off()
    {
        _map.Follow(Car(Vector3.Zero, 0));
        // The car is 500 units away in the direction (0.6, 0.8). The icon keeps that direction but
        // is pulled in to RimLimit, while the near one at 30 units stays at its true place.
        var far = _map.AddIcon(Car(new Vector3(300, 0, 400), 0), IconShape.Dot, Color.Green);
        var near = _map.AddIcon(Car(new Vector3(0, 0, 30), 0), IconShape.Dot, Color.Green);

        Assert.True(_map.TryPlace(far, out var onRim));
        Assert.True(onRim.OnRim);
        AssertNear(new Vector2(0.6f, 0.8f) * Minimap.RimLimit, onRim.Point);
        Assert.True(_map.TryPlace(near, out var inside));
        Assert.False(inside.OnRim);

        // Without this setting an icon beyond the rim is not placed at all.
        far.KeepOnRim = false;
        Assert.False(_map.TryPlace(far, out _));
    }

    [Fact]
    public void A_bad_reach_is_refused_with_a_clear_error()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _map.ViewRadius = 0);
        // NaN compares false with any number, so a plain test for zero or less would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => _map.ViewRadius = float.NaN);
        // A refused value leaves the former reach in force.
        Assert.Equal(Radius, _map.ViewRadius);
    }

    /// <summary>
    /// Compares by distance, so one tolerance covers both axes. Angles are passed in as directions,
    /// which spares the tests from caring about full turns.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
