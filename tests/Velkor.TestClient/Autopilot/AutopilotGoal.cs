using System.Globalization;
using System.Numerics;

namespace Velkor.TestClient;

/// <summary>
/// Where the autopilot drives: a fixed point on the ground (x, z), or, with no point, the
/// nearest other vehicle wherever it goes.
/// </summary>
public readonly record struct AutopilotGoal(Vector2? Point)
{
    public static AutopilotGoal Nearest => new(null);

    public static AutopilotGoal At(float x, float z) => new(new Vector2(x, z));

    /// <summary>Reads "point:X,Z" (invariant numbers) or "nearest".</summary>
    public static bool TryParse(string text, out AutopilotGoal goal)
    {
        goal = Nearest;
        if (text == "nearest") return true;
        const string prefix = "point:";
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var parts = text[prefix.Length..].Split(',');
        if (parts.Length != 2 || !TryCoordinate(parts[0], out var x) || !TryCoordinate(parts[1], out var z)) return false;
        goal = At(x, z);
        return true;
    }

    /// <summary>The point to drive to from <paramref name="from"/>: the fixed point, or the nearest of <paramref name="others"/> (null when there is none).</summary>
    public Vector2? TargetFrom(Vector2 from, IEnumerable<Vector2> others)
    {
        if (Point is { } point) return point;
        Vector2? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var other in others)
        {
            var distance = Vector2.DistanceSquared(from, other);
            if (distance >= best) continue;
            best = distance;
            nearest = other;
        }
        return nearest;
    }

    public override string ToString() => Point is { } p
        ? string.Create(CultureInfo.InvariantCulture, $"point:{p.X},{p.Y}")
        : "nearest";

    private static bool TryCoordinate(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
