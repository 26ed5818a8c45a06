namespace Velkor.VehiclePhysics;

/// <summary>The light state of a vehicle, as bits of one int.</summary>
[Flags]
public enum VehicleLights
{
    None = 0,
    Headlights = 1,
    HighBeam = 2,
    Brake = 4,
    Reverse = 8,
    LeftIndicator = 16,
    RightIndicator = 32,
}
