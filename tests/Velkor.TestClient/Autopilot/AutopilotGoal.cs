using System.Globalization;
using System.Numerics;

namespace Velkor.TestClient;

/// <summary>What the autopilot drives for.</summary>
public enum AutopilotKind
{
    /// <summary>A fixed point on the ground, where it stops.</summary>
    Point,

    /// <summary>The nearest other vehicle, wherever it goes, stopping short of it.</summary>
    Nearest,

    /// <summary>A Mayhem round: ram the nearest other vehicle, and once the safe zone shows, keep to its middle.</summary>
    Mayhem,
}

/// <summary>Where the autopilot drives: a fixed point on the ground (x, z), the nearest other vehicle, or a Mayhem round's plan.</summary>
public readonly record struct AutopilotGoal(AutopilotKind Kind, Vector2? Point = null)
{
    public static AutopilotGoal Nearest => new(AutopilotKind.Nearest);

    public static AutopilotGoal Mayhem => new(AutopilotKind.Mayhem);

    public static AutopilotGoal At(float x, float z) => new(AutopilotKind.Point, new Vector2(x, z));

    /// <summary>Reads "point:X,Z" (invariant numbers), "nearest" or "mayhem".</summary>
    public static bool TryParse(string text, out AutopilotGoal goal)
    {
        goal = Nearest;
        switch (text)
        {
            case "nearest":
                return true;
            case "mayhem":
                goal = Mayhem;
                return true;
        }
        const string prefix = "point:";
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var parts = text[prefix.Length..].Split(',');
        if (parts.Length != 2 || !TryCoordinate(parts[0], out var x) || !TryCoordinate(parts[1], out var z)) return false;
        goal = At(x, z);
        return true;
    }

    /// <summary>The point to drive to from <paramref name="from"/>: the fixed point, or the nearest of <paramref name="others"/> (null when there is none).</summary>
    public Vector2? TargetFrom(Vector2 from, IEnumerable<Vector2> others) => Point ?? NearestOf(from, others);

    public static Vector2? NearestOf(Vector2 from, IEnumerable<Vector2> others)
    {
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

    public override string ToString() => Kind switch
    {
        AutopilotKind.Point when Point is { } p => string.Create(CultureInfo.InvariantCulture, $"point:{p.X},{p.Y}"),
        AutopilotKind.Mayhem => "mayhem",
        _ => "nearest",
    };

    private static bool TryCoordinate(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
