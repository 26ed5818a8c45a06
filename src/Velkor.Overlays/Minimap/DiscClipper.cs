using System.Numerics;

namespace Velkor.Overlays;

/// <summary>
/// Cuts convex outlines to a disc round the origin (a regular polygon with its corners on the
/// circle), so a map drawn of pieces ends cleanly at the minimap's rim. It keeps its buffers
/// between calls: a result is valid until the next call.
/// </summary>
public sealed class DiscClipper
{
    private readonly Vector2[] _edge;
    private Vector2[] _a = new Vector2[64];
    private Vector2[] _b = new Vector2[64];

    /// <param name="sides">Corners of the cutting polygon; enough that its edges pass for a circle.</param>
    public DiscClipper(int sides = 64)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "a polygon needs at least 3 sides");
        _edge = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / sides);
            _edge[i] = new Vector2(cos, sin);
        }
    }

    /// <summary>
    /// The part of the counter-clockwise convex <paramref name="outline"/> inside the disc of
    /// <paramref name="radius"/>, counter-clockwise; empty when they do not meet.
    /// </summary>
    public ReadOnlySpan<Vector2> Clip(ReadOnlySpan<Vector2> outline, float radius)
    {
        var r2 = radius * radius;
        var inside = true;
        foreach (var p in outline)
        {
            if (p.LengthSquared() <= r2) continue;
            inside = false;
            break;
        }
        Ensure(outline.Length + _edge.Length + 1);
        outline.CopyTo(_a);
        var count = outline.Length;
        if (inside) return _a.AsSpan(0, count);

        for (var e = 0; e < _edge.Length && count > 0; e++)
        {
            var from = _edge[e] * radius;
            var to = _edge[(e + 1) % _edge.Length] * radius;
            count = ClipToEdge(_a.AsSpan(0, count), _b, from, to);
            (_a, _b) = (_b, _a);
        }
        return _a.AsSpan(0, count < 3 ? 0 : count);
    }

    /// <summary>Keeps what lies left of the line from <paramref name="from"/> to <paramref name="to"/> (one Sutherland–Hodgman step).</summary>
    private static int ClipToEdge(ReadOnlySpan<Vector2> input, Span<Vector2> output, Vector2 from, Vector2 to)
    {
        var count = 0;
        var previous = input[^1];
        var previousSide = ConvexHull.Cross(from, to, previous);
        foreach (var current in input)
        {
            var side = ConvexHull.Cross(from, to, current);
            if ((side >= 0) != (previousSide >= 0))
                output[count++] = Vector2.Lerp(previous, current, previousSide / (previousSide - side));
            if (side >= 0) output[count++] = current;
            previous = current;
            previousSide = side;
        }
        return count;
    }

    private void Ensure(int size)
    {
        if (_a.Length >= size) return;
        var length = Math.Max(size, _a.Length * 2);
        _a = new Vector2[length];
        _b = new Vector2[length];
    }
}
