using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.VehiclePhysics;

namespace Velkor.Bench.Mayhem;

/// <summary>
/// The line every car of the bench drives: one ring round the middle of the Mayhem arena, on its
/// spawn ring and clear of its props, at a steady speed, twenty places evenly spread along it.
/// Cars that keep to their places never touch, so the frames measured are those of a steady
/// round rather than of a pile-up.
/// </summary>
public static class RingCourse
{
    public const int Places = 20;
    public const float Radius = 32;
    public const float Speed = 10;

    // The pursuit point, this far ahead along the ring.
    private const float Lookahead = 8;

    /// <summary>Where a car of place <paramref name="place"/> starts: on the ring, heading along it, <paramref name="height"/> above the floor.</summary>
    public static (Vector3 Position, Quaternion Rotation) Start(int place, float height)
    {
        var degrees = place * 360f / Places;
        var radians = degrees * Rotations.Deg2Rad;
        var position = new Vector3(Radius * MathF.Sin(radians), height, Radius * MathF.Cos(radians));
        // Along the ring, the way the angle grows.
        return (position, Rotations.Euler(0, degrees + 90, 0));
    }

    /// <summary>Pure pursuit of a point ahead on the ring, holding the speed with the pedals.</summary>
    public static DriverCommands Commands(VehicleController vehicle)
    {
        var position = vehicle.Body?.Position ?? vehicle.Transform.Position;
        var here = new Vector2(position.X, position.Z);
        var angle = MathF.Atan2(here.X, here.Y) + Lookahead / Radius;
        var toTarget = new Vector2(Radius * MathF.Sin(angle), Radius * MathF.Cos(angle)) - here;
        var forward3 = vehicle.Transform.Forward;
        var forward = new Vector2(forward3.X, forward3.Z);
        // Positive to the right, as the steering is.
        var alpha = MathF.Atan2(forward.Y * toTarget.X - forward.X * toTarget.Y, Vector2.Dot(forward, toTarget));
        var settings = vehicle.Settings;
        var wheelAngle = MathF.Atan(2 * settings.WheelBase * MathF.Sin(alpha) / Math.Max(toTarget.Length(), 1));
        var steering = Math.Clamp(wheelAngle / (settings.MaxSteerAngle * Rotations.Deg2Rad), -1, 1);
        var speed = vehicle.ForwardSpeed;
        var throttle = Math.Clamp((Speed - speed) * 0.5f, 0, 1);
        var brake = speed > Speed + 2 ? 0.3f : 0;
        return new DriverCommands(throttle, brake, steering, 0, false);
    }
}
