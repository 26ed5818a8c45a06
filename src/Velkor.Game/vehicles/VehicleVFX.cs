using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>The effects data of a vehicle.</summary>
public sealed class VehicleVFX : Behaviour
{
    /// <summary>The burnt paint of the wreck.</summary>
    public Material? exploded_Mat;
}
