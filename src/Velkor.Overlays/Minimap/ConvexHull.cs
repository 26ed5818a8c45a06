using System.Numerics;

namespace Velkor.Overlays;

/// <summary>The convex outline of a set of points in the plane (Andrew's monotone chain).</summary>
public static class ConvexHull
{
    /// <summary>
    /// Writes the hull of <paramref name="points"/> into <paramref name="hull"/> counter-clockwise
    /// (x right, y up) without repeating the first corner, and returns how many corners it has.
    /// <paramref name="points"/> is sorted in place; <paramref name="hull"/> needs room for one
    /// more point than there are points. Points on a straight edge are left out.
    /// </summary>
    public static int Build(Span<Vector2> points, Span<Vector2> hull)
    {
        if (hull.Length < points.Length + 1) throw new ArgumentException($"the hull needs room for {points.Length + 1} points", nameof(hull));
        if (points.Length < 3)
        {
            points.CopyTo(hull);
            return points.Length;
        }
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var count = 0;
        foreach (var p in points)
        {
            while (count >= 2 && Cross(hull[count - 2], hull[count - 1], p) <= 0) count--;
            hull[count++] = p;
        }
        var lower = count + 1;
        for (var i = points.Length - 2; i >= 0; i--)
        {
            var p = points[i];
            while (count >= lower && Cross(hull[count - 2], hull[count - 1], p) <= 0) count--;
            hull[count++] = p;
        }
        // The last point closes the loop on the first.
        return count - 1;
    }

    /// <summary>Twice the signed area of the triangle: positive when a, b, c turn counter-clockwise.</summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
