/*
 * Checks the pedals and steering that the steering law gives for a pose, a target point and, where
 * it matters, whether the car has arrived. Commands drives to a point and brakes for it, Charge
 * drives into it, and Reverse backs away from it. HasArrived decides when the car may stop, and
 * depends on whether it had already arrived.
 */
using System.Numerics;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class SteeringLawTests
{
    private static readonly SteeringLaw Law = new();

    // At the origin, facing +z: +x is on the right.
    private static DrivingPose Facing(float speed) => new(Vector2.Zero, Vector2.UnitY, speed);

    /// <summary>
    /// A target slightly to the side, 8 across and 40 ahead, leaves the amount of steering open
    /// within a range. One straight to the side or nearly behind must give full lock towards its
    /// side.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 0, 0)]
    [InlineData(-8, 40, -1, -0.2)]
    [InlineData(8, 40, 0.2, 1)]
    [InlineData(40, 0, 1, 1)]
    [InlineData(-40, 0, -1, -1)]
    [InlineData(-3, -40, -1, -1)]
    [InlineData(3, -40, 1, 1)]
    public void Steers_towards_the_side_of_the_target_and_drives_on(float x, float z, float minSteering, float maxSteering)
    {
        var commands = Law.Commands(Facing(0), new Vector2(x, z), arrived: false);

        Assert.InRange(commands.Steering, minSteering, maxSteering);
        Assert.True(commands.Throttle > 0, $"throttle {commands.Throttle}");
        Assert.Equal(0, commands.Brake);
    }

    [Fact]
    public void A_target_straight_behind_gets_full_lock()
    {
        var commands = Law.Commands(Facing(0), new Vector2(0, -40), arrived: false);

        // Both sides are equally far round, so either sign will do; what must not come out is zero
        // steering, which would drive straight away from the target.
        Assert.Equal(1, MathF.Abs(commands.Steering));
        Assert.True(commands.Throttle > 0);
    }

    /// <summary>
    /// At speed 8 a target 40 ahead is far enough to drive on, while one 8 ahead or one behind
    /// calls for the brake. At speed 2 the same 8 metres need none.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 40, false)]
    [InlineData(8, 0, 8, true)]
    [InlineData(8, 0, -40, true)]
    [InlineData(2, 0, 8, false)]
    public void Brakes_when_too_fast_for_the_distance_or_the_turn(float speed, float x, float z, bool brakes)
    {
        var commands = Law.Commands(Facing(speed), new Vector2(x, z), arrived: false);

        Assert.Equal(brakes, commands.Brake > 0);
        if (brakes) Assert.Equal(0, commands.Throttle);
    }

    /// <summary>
    /// Only the car still rolling forward at 6 gets the brake. Near standstill or rolling back the
    /// handbrake holds it alone, since the brake is also what backs the car up.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 1)]
    [InlineData(0.2, 0, 1)]
    [InlineData(-2, 0, 1)]
    public void Once_arrived_it_holds_the_car_and_never_selects_reverse(float speed, float brake, float handbrake)
    {
        var commands = Law.Commands(Facing(speed), new Vector2(0, 1), arrived: true);

        Assert.Equal(new(0, brake, 0, handbrake, false), commands);
    }

    /// <summary>
    /// A car arrives within about 3 and sets off again beyond about 6. At 4.5 it therefore stays in
    /// whichever state it was, and does not flicker between the two.
    /// </summary>
    [Theory]
    [InlineData(false, 2.9, true)]
    [InlineData(false, 3.1, false)]
    [InlineData(true, 5.9, true)]
    [InlineData(true, 6.1, false)]
    public void Arrival_has_a_margin_before_it_sets_off_again(bool wasArrived, float distance, bool arrived) =>
        Assert.Equal(arrived, Law.HasArrived(wasArrived, Facing(0), new Vector2(distance, 0)));

    /// <summary>
    /// Speed 10 at distance 2 is far beyond what makes Commands brake, yet a charge keeps the
    /// throttle on.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(10, 2)]
    [InlineData(11, 40)]
    public void A_ram_keeps_its_foot_down_into_the_target_however_close(float speed, float distance)
    {
        var commands = Law.Charge(Facing(speed), new Vector2(0, distance));

        Assert.True(commands.Throttle > 0, $"throttle {commands.Throttle}");
        Assert.Equal((0f, 0f), (commands.Brake, commands.Steering));
    }

    [Theory]
    [InlineData(20, 5)]
    [InlineData(-20, 5)]
    public void Backing_off_presses_the_brake_and_steers_against_the_target_side(float x, float z)
    {
        var forward = Law.Commands(Facing(0), new Vector2(x, z), arrived: false);
        var back = Law.Reverse(Facing(0), new Vector2(x, z));

        Assert.Equal((0f, 1f, 0f), (back.Throttle, back.Brake, back.Handbrake));
        Assert.Equal(-forward.Steering, back.Steering);
        // Without this, two zero steerings would pass the comparison above.
        Assert.NotEqual(0, back.Steering);
    }
}
