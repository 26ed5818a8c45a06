using System.Numerics;

namespace Velkor.TestClient;

/// <summary>How the autopilot drives at its target.</summary>
public enum DrivingStyle
{
    /// <summary>Approach and stop there, with the default law's margins.</summary>
    StopAt,

    /// <summary>Flat out into it: a ram, not an arrival.</summary>
    Ram,

    /// <summary>Approach and stop there with the tight margins of the zone law, and come back when pushed away.</summary>
    KeepTo,
}

/// <summary>Where the autopilot drives this frame, and how.</summary>
public readonly record struct DrivingPlan(Vector2 Target, DrivingStyle Style);
