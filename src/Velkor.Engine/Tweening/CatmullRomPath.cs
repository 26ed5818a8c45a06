using System.Numerics;

namespace Velkor.Engine.Tweening;

/// <summary>
/// An open Catmull-Rom curve through a list of points, sampled <c>resolution</c> times per
/// segment into an arc-length table so that it can be walked at constant speed. The ends are
/// extended by mirroring the neighbouring point, so the curve leaves the first point and reaches
/// the last one heading along the end segments.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _controls;
    private readonly float[] _distances;
    private readonly int _resolution;
    private readonly int _segments;

    public CatmullRomPath(IReadOnlyList<Vector3> points, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        _resolution = resolution;
        _segments = points.Count - 1;
        _controls = new Vector3[points.Count + 2];
        for (var i = 0; i < points.Count; i++) _controls[i + 1] = points[i];
        _controls[0] = points.Count > 1 ? 2 * points[0] - points[1] : points[0];
        _controls[^1] = points.Count > 1 ? 2 * points[^1] - points[^2] : points[^1];

        _distances = new float[_segments * resolution + 1];
        var previous = _controls[1];
        for (var k = 1; k < _distances.Length; k++)
        {
            var point = PointAtParameter((float)k / resolution);
            _distances[k] = _distances[k - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }

    /// <summary>Length of the curve, as measured through its samples.</summary>
    public float Length => _distances[^1];

    /// <summary>The point <paramref name="fraction"/> of the way along the curve, by arc length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_segments == 0 || Length <= 0) return _controls[1];
        var distance = Math.Clamp(fraction, 0f, 1f) * Length;
        var high = Array.BinarySearch(_distances, distance);
        if (high < 0) high = ~high;
        if (high == 0) return _controls[1];
        if (high >= _distances.Length) return _controls[^2];
        var low = high - 1;
        var span = _distances[high] - _distances[low];
        var within = span > 0 ? (distance - _distances[low]) / span : 1f;
        return PointAtParameter((low + within) / _resolution);
    }

    /// <summary>The curve at parameter <paramref name="s"/> in [0, segment count]; integer values are the points.</summary>
    public Vector3 PointAtParameter(float s)
    {
        if (_segments == 0) return _controls[1];
        s = Math.Clamp(s, 0f, _segments);
        var segment = Math.Min((int)s, _segments - 1);
        var u = s - segment;
        var p0 = _controls[segment];
        var p1 = _controls[segment + 1];
        var p2 = _controls[segment + 2];
        var p3 = _controls[segment + 3];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2 * p1
                       + (p2 - p0) * u
                       + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2
                       + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }
}
