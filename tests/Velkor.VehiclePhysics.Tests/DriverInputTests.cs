/*
 * Drives a sport car on a fresh test track and checks how its input handler, automatic gearbox and
 * flip-over request behave. Each test spawns the car and runs the track briefly, then sets values
 * on car.Input and advances simulated time before reading the car's state. Values reach the
 * handler by direct assignment or through SetPlayerInput, which AutomaticInput can switch off.
 */
using System.Numerics;

namespace Velkor.VehiclePhysics.Tests;

public sealed class DriverInputTests
{
    [Fact]
    public void With_automatic_input_off_player_input_is_ignored_and_code_holds_the_controls()
    {
        using var track = new TestTrack();
        var car = track.Spawn(VehiclePreset.Sport);
        track.Run(0.5);
        car.Body!.Velocity = car.Transform.Forward * 15;
        var input = car.Input;
        input.AutomaticInput = false;
        input.Handbrake = 1;
        input.Steering = 1;
        input.Throttle = 0;

        // RunUntil gives null when the condition is not met within 8 seconds, so the assert inside
        // the condition is repeated while the car slows down and NotNull then proves that it
        // stopped.
        var stopped = track.RunUntil(() =>
        {
            // A player holding full throttle and left steering every frame changes nothing.
            Assert.False(input.SetPlayerInput(new DriverCommands(1, 0, -1, 0, true)));
            return car.Body.Velocity.Length() < 0.3f;
        }, 8);

        Assert.NotNull(stopped);
        Assert.Equal((0f, 1f, 1f, false), (input.Throttle, input.Steering, input.Handbrake, input.Boost));
        Assert.All(car.Wheels.Where(w => w.IsSteered), w => Assert.True(w.SteerAngle > 0));
    }

    [Fact]
    public void With_automatic_input_on_player_input_drives()
    {
        using var track = new TestTrack();
        var car = track.Spawn(VehiclePreset.Sport);
        track.Run(0.5);
        Assert.True(car.Input.SetPlayerInput(new DriverCommands(1, 0, 0, 0, false)));
        track.Run(1.5);
        Assert.True(car.ForwardSpeed > 5, $"speed {car.ForwardSpeed}");
    }

    [Fact]
    public void The_automatic_gearbox_shifts_up_with_speed_and_reverses_from_a_standstill()
    {
        using var track = new TestTrack();
        var car = track.Spawn(VehiclePreset.Sport);
        track.Run(0.5);
        var idlePitch = car.EngineSound!.Pitch;
        car.Input.Throttle = 1;
        var highestRpm = 0f;
        // The peak is sampled after each frame because the engine speed drops again at a shift, so
        // a reading at the end could miss an overshoot.
        for (var i = 0; i < 400; i++)
        {
            track.Run(TestTrack.Frame);
            highestRpm = Math.Max(highestRpm, car.EngineRpm);
        }
        Assert.True(car.Gear >= 3, $"gear {car.Gear} at {car.ForwardSpeed} m/s");
        Assert.True(highestRpm <= car.Settings.MaxRpm, $"engine reached {highestRpm} rpm");
        Assert.True(car.EngineSound.Pitch > idlePitch, "the engine sound rises with the engine");

        car.Input.Throttle = 0;
        car.Input.Brake = 1;
        // The brake first stops the car and then, still held, drives it backwards. The result is
        // not kept, as the speed is asserted below.
        track.RunUntil(() => car.ForwardSpeed < -2, 10);
        Assert.Equal(-1, car.Gear);
        Assert.True(car.Lights.HasFlag(VehicleLights.Reverse));
        Assert.True(car.ForwardSpeed < -2, $"reversing at {car.ForwardSpeed}");
    }

    [Fact]
    public void Flip_over_puts_an_overturned_vehicle_back_on_its_wheels()
    {
        using var track = new TestTrack();
        var car = track.Spawn(VehiclePreset.Sport);
        track.Run(0.2);
        // Lifted first so that the half turn does not push the roof into the floor.
        car.Body!.Position += Vector3.UnitY * 2;
        car.Body.Rotation = Engine.Mathematics.Rotations.Euler(0, 40, 180);
        track.Run(2);
        // A dot product of -0.5 is 120 degrees from upright, while the 0.99 asked for after the
        // flip allows about 8 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) < -0.5f, "the car should lie on its roof");

        car.Input.RequestFlipOver();
        track.Run(3);

        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }
}
