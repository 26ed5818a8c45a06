/*
 * Holds the sport, SUV and heavy presets to limits on how they rest, accelerate, steer, brake,
 * corner and climb. Each test spawns one preset on its own track and lets it run briefly before
 * applying input, so that the drop onto the springs does not disturb the measurement. Measured
 * values go to the test output before most of the asserts, which helps when settings are tuned.
 * Tilt and Roll turn the car's orientation into degrees for the limits.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;
using Xunit.Abstractions;

namespace Velkor.VehiclePhysics.Tests;

public sealed class HandlingTests(ITestOutputHelper output)
{
    public static TheoryData<VehiclePreset> Presets => [VehiclePreset.Sport, VehiclePreset.Suv, VehiclePreset.Heavy];

    [Theory]
    [MemberData(nameof(Presets))]
    public void Settles_on_its_wheels_and_stays_put(VehiclePreset preset)
    {
        using var track = new TestTrack();
        var car = track.Spawn(preset);
        track.Run(2);
        var body = car.Body!;
        output.WriteLine($"y={body.Position.Y:0.000} v={body.Velocity.Length():0.000} tilt={Tilt(car):0.0}");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, $"{w.Owner.Name} should touch the ground"));
        Assert.True(body.Velocity.Length() < 0.05f, $"a parked car should rest, moves at {body.Velocity.Length()} m/s");
        Assert.True(Tilt(car) < 1f, $"tilt {Tilt(car)}");
        // Resting on its springs, not on the body or the bump stops.
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.01f, w.SuspensionTravel * 0.6f));
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Accelerates_from_rest_to_15_mps_within_a_few_seconds(VehiclePreset preset)
    {
        using var track = new TestTrack();
        var car = track.Spawn(preset);
        track.Run(0.5);
        car.Input.Throttle = 1;
        // The 6 second limit is looser than the 5 seconds asserted below, so a slightly slow car
        // fails with its actual time. Null means that 15 m/s was never reached.
        var time = track.RunUntil(() => car.ForwardSpeed >= 15, 6);
        output.WriteLine($"{preset}: 15 m/s after {time} s, gear {car.Gear}, rpm {car.EngineRpm:0}");
        Assert.NotNull(time);
        Assert.True(time < 5, $"took {time} s");
        Assert.True(Tilt(car) < 10, $"tilt {Tilt(car)}");
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Steering_turns_the_heading_towards_the_steered_side(VehiclePreset preset)
    {
        using var track = new TestTrack();
        var car = track.Spawn(preset);
        track.Run(0.5);
        car.Input.Throttle = 0.6f;
        track.Run(2);
        var before = car.Transform.Forward;
        car.Input.Steering = 1;
        track.Run(1.5);
        var after = car.Transform.Forward;
        // A signed angle about the vertical axis: swinging from +z to +x gives a cross product
        // with Y = 1 and a dot product of 0, hence +90 degrees. The result wraps, so a turn past
        // 180 degrees would come out negative.
        var turn = MathF.Atan2(Vector3.Cross(before, after).Y, Vector3.Dot(before, after)) * Rotations.Rad2Deg;
        output.WriteLine($"{preset}: turned {turn:0.0} degrees at {car.ForwardSpeed:0.0} m/s");
        // Positive steering is to the right: forward swings from +z towards +x.
        Assert.True(turn > 20, $"expected a right turn of more than 20 degrees, got {turn}");
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Stops_within_15_m_from_20_mps_on_the_brakes(VehiclePreset preset)
    {
        using var track = new TestTrack();
        var car = track.Spawn(preset);
        track.Run(0.5);
        var body = car.Body!;
        // The speed is given directly instead of being built up. Distance is counted only from the
        // position read after the next 0.1 seconds.
        body.Velocity = car.Transform.Forward * 20;
        track.Run(0.1);
        var speed = car.ForwardSpeed;
        var start = body.Position;
        car.Input.Brake = 1;
        // Measuring ends just above standstill, because a brake held longer would drive the car
        // backwards. Stopping from 20 m/s in 15 m takes an average of about 13.3 m/s², from 20² /
        // (2 * 15).
        var time = track.RunUntil(() => car.ForwardSpeed < 0.2f, 5);
        var distance = Vector3.Distance(start, body.Position);
        output.WriteLine($"{preset}: from {speed:0.0} m/s stopped in {distance:0.00} m, {time} s");
        Assert.NotNull(time);
        Assert.True(distance < 15, $"stopping took {distance} m");
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Does_not_roll_over_in_a_full_lock_turn_at_20_mps(VehiclePreset preset)
    {
        using var track = new TestTrack();
        var car = track.Spawn(preset);
        track.Run(0.5);
        car.Body!.Velocity = car.Transform.Forward * 20;
        car.Input.Throttle = 1;
        car.Input.Steering = -1;
        // Keeps the largest roll over 150 frames, since a car that leaned far and fell back would
        // look fine at the end.
        var worst = 0f;
        for (var i = 0; i < 150; i++)
        {
            track.Run(TestTrack.Frame);
            worst = Math.Max(worst, Roll(car));
        }
        output.WriteLine($"{preset}: worst roll {worst:0.0} degrees, speed now {car.Body.Velocity.Length():0.0}");
        Assert.True(worst < 30, $"rolled {worst} degrees");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Climbs_a_15_degree_ramp(VehiclePreset preset)
    {
        using var track = new TestTrack();
        // A 60 m slab pitched up by 15 degrees, its lower edge at the floor about 12 m ahead.
        const float length = 60, angle = 15;
        // Half the slab's height and half its horizontal reach place its centre: 30 * sin 15° is
        // about 7.76 and 30 * cos 15° about 28.98.
        var rise = MathF.Sin(angle * Rotations.Deg2Rad) * length / 2;
        var run = MathF.Cos(angle * Rotations.Deg2Rad) * length / 2;
        // Taking off half the 1 m thickness brings the low edge of the upper surface to about
        // floor level, -0.5 + 0.5 * cos 15° = -0.02, so the wheels meet no step. The negative
        // pitch raises the far end.
        track.AddBox(new Vector3(0, rise - 0.5f, 12 + run), new Vector3(12, 1, length), Rotations.Euler(-angle, 0, 0));
        var car = track.Spawn(preset);
        track.Run(0.5);
        car.Input.Throttle = 1;
        var climbed = track.RunUntil(() => car.Body!.Position.Y > 5, 12);
        output.WriteLine($"{preset}: 5 m up after {climbed} s, speed {car.ForwardSpeed:0.0}");
        Assert.NotNull(climbed);
    }

    /// <summary>
    /// The angle between the car's up axis and the vertical: 0 when upright, 180 on the roof. The
    /// clamp keeps rounding just past 1 from turning Acos into NaN.
    /// </summary>
    private static float Tilt(VehicleController car) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(car.Transform.Up, Vector3.UnitY), -1, 1)) * Rotations.Rad2Deg;

    /// <summary>
    /// Sideways lean only, taken from the height of the right axis: 0.5 gives 30 degrees, while
    /// pitching up a ramp gives 0. It peaks at 90 on the side and falls back to 0 on the roof.
    /// </summary>
    private static float Roll(VehicleController car) =>
        MathF.Abs(MathF.Asin(Math.Clamp(Vector3.Dot(car.Transform.Right, Vector3.UnitY), -1, 1))) * Rotations.Rad2Deg;
}
