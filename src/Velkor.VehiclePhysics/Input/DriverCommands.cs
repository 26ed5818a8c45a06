namespace Velkor.VehiclePhysics;

/// <summary>
/// What a player asks of a vehicle in one frame: pedals 0..1, steering -1 (left) to 1 (right),
/// handbrake 0..1 and boost.
/// </summary>
public readonly record struct DriverCommands(float Throttle, float Brake, float Steering, float Handbrake, bool Boost)
{
    public static DriverCommands None => default;
}
