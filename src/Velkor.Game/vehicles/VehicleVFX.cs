using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>The materials of a vehicle's effects; data only.</summary>
public sealed class VehicleVFX : Behaviour
{
    /// <summary>The burnt paint of a wreck.</summary>
    public Material? exploded_Mat;
}
