using System.Numerics;

namespace Velkor.TestClient;

/// <summary>Which tile the ColorDash autopilot parks on: the nearest laid one of a colour, or, to drop out, the nearest one of any other.</summary>
public static class TileChoice
{
    /// <summary>The nearest of <paramref name="tiles"/> (place on the ground, colour level) whose level is, or with <paramref name="avoid"/> is not, <paramref name="level"/>; null when there is none.</summary>
    public static Vector2? Nearest(Vector2 from, IEnumerable<(Vector2 Place, int Level)> tiles, int level, bool avoid = false)
    {
        Vector2? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var (place, tileLevel) in tiles)
        {
            if ((tileLevel == level) == avoid) continue;
            var distance = Vector2.DistanceSquared(from, place);
            if (distance >= best) continue;
            best = distance;
            nearest = place;
        }
        return nearest;
    }
}
