namespace Velkor.VehiclePhysics;

/// <summary>The handling families of the vehicle catalogue.</summary>
public enum VehiclePreset
{
    /// <summary>Light, quick and grippy; rear-wheel drive.</summary>
    Sport,

    /// <summary>Taller and heavier, soft suspension; all-wheel drive.</summary>
    Suv,

    /// <summary>Trucks and vans: heavy, slow to speed up, hard to push around; rear-wheel drive.</summary>
    Heavy,
}
