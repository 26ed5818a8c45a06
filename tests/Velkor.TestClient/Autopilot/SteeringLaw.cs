using System.Numerics;
using Velkor.VehiclePhysics;

namespace Velkor.TestClient;

/// <summary>
/// The autopilot's driving: steer in proportion to the heading error (full lock from
/// <see cref="FullLockAngle"/>), keep to a speed that lets the car stop at the point on gentle
/// braking, slow down for sharp turns, and once arrived hold the car on the brakes and the
/// handbrake. Arrival has a margin so that a car stopping just past the radius stays arrived.
/// A ram keeps its speed into the target; a back-off reverses away from it.
/// </summary>
public sealed class SteeringLaw
{
    public float ArrivalRadius { get; init; } = 3;

    /// <summary>An arrived car sets off again only once the point is this far away.</summary>
    public float LeaveRadius { get; init; } = 6;

    public float CruiseSpeed { get; init; } = 8;

    /// <summary>The speed of a ram.</summary>
    public float ChargeSpeed { get; init; } = 12;

    /// <summary>The speed for a turn towards a point more than <see cref="SharpTurnAngle"/> off the heading.</summary>
    public float TurnSpeed { get; init; } = 4;

    public float SharpTurnAngle { get; init; } = MathF.PI / 3;

    /// <summary>The least speed of the approach, so that the car does not stall short of the point.</summary>
    public float CreepSpeed { get; init; } = 1.5f;

    /// <summary>The deceleration the approach plans with, well below what the brakes can do.</summary>
    public float ApproachDeceleration { get; init; } = 3;

    public float FullLockAngle { get; init; } = MathF.PI / 6;

    /// <summary>Below this speed a car counts as standing: the brake pedal would select reverse, so it is left alone.</summary>
    public float StandstillSpeed { get; init; } = 0.5f;

    /// <summary>How far above the wanted speed the car may go before it brakes rather than coasts.</summary>
    public float BrakeMargin { get; init; } = 1.5f;

    public bool HasArrived(bool wasArrived, DrivingPose pose, Vector2 target) =>
        Vector2.Distance(pose.Position, target) <= (wasArrived ? LeaveRadius : ArrivalRadius);

    /// <summary>The controls for one frame of driving from <paramref name="pose"/> towards <paramref name="target"/>.</summary>
    public DriverCommands Commands(DrivingPose pose, Vector2 target, bool arrived)
    {
        if (arrived) return new DriverCommands(0, Braking(pose.ForwardSpeed), 0, 1, false);
        var toTarget = target - pose.Position;
        var heading = HeadingError(pose.Forward, toTarget);
        return Drive(pose.ForwardSpeed, WantedSpeed(toTarget.Length(), heading), Steering(heading));
    }

    /// <summary>The controls for one frame of a ram: at <see cref="ChargeSpeed"/> into the target, slowing only for sharp turns.</summary>
    public DriverCommands Charge(DrivingPose pose, Vector2 target)
    {
        var heading = HeadingError(pose.Forward, target - pose.Position);
        return Drive(pose.ForwardSpeed, MathF.Abs(heading) > SharpTurnAngle ? TurnSpeed : ChargeSpeed, Steering(heading));
    }

    /// <summary>
    /// The controls for one frame of backing off: the brake pedal, which drives backwards once
    /// the car stands, steered against the target's side so that the nose swings towards it.
    /// </summary>
    public DriverCommands Reverse(DrivingPose pose, Vector2 target) =>
        new(0, 1, -Steering(HeadingError(pose.Forward, target - pose.Position)), 0, false);

    private DriverCommands Drive(float speed, float wanted, float steering)
    {
        if (speed > wanted + BrakeMargin) return new DriverCommands(0, Braking(speed), steering, 0, false);
        var throttle = Math.Clamp((wanted - speed) * 0.5f, 0, 1);
        return new DriverCommands(throttle, 0, steering, 0, false);
    }

    private float Steering(float heading) => Math.Clamp(heading / FullLockAngle, -1, 1);

    /// <summary>
    /// The signed angle from the heading to the direction of the target, in radians: positive to
    /// the right (from +z towards +x), which is the side positive steering turns to.
    /// </summary>
    public static float HeadingError(Vector2 forward, Vector2 toTarget) =>
        MathF.Atan2(forward.Y * toTarget.X - forward.X * toTarget.Y, Vector2.Dot(forward, toTarget));

    private float WantedSpeed(float distance, float heading)
    {
        var stopping = MathF.Sqrt(2 * ApproachDeceleration * MathF.Max(distance - ArrivalRadius, 0));
        var limit = MathF.Abs(heading) > SharpTurnAngle ? TurnSpeed : CruiseSpeed;
        return MathF.Min(MathF.Max(stopping, CreepSpeed), limit);
    }

    private float Braking(float speed) => speed > StandstillSpeed ? 1 : 0;
}
