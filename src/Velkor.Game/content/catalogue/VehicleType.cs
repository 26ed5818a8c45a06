namespace Velkor;

/// <summary>The body and handling a catalogue vehicle is built with.</summary>
public enum VehicleType
{
    Sport,
    SUV,
    Heavy,
}
