using System.Numerics;

namespace Velkor.TestClient;

/// <summary>
/// A Mayhem player's plan: ram the nearest other vehicle still in the round until the safe zone
/// shows, then keep to the zone's middle, which outlasts the shrink longest.
/// </summary>
public static class MayhemTactics
{
    /// <summary>The plan from <paramref name="from"/>; null with nobody to ram and no zone.</summary>
    public static DrivingPlan? Plan(Vector2 from, IEnumerable<Vector2> rivals, Vector2? zoneCentre)
    {
        if (zoneCentre is { } centre) return new DrivingPlan(centre, DrivingStyle.KeepTo);
        return AutopilotGoal.NearestOf(from, rivals) is { } rival ? new DrivingPlan(rival, DrivingStyle.Ram) : null;
    }
}
