using System.Numerics;

namespace Velkor.Engine.Tweening;

/// <summary>
/// Interpolates along a path that starts wherever the tweened position is when the tween starts
/// and runs through the waypoints; the curve is built on first use and kept across loops.
/// </summary>
internal sealed class PathFollower(Vector3[] waypoints, int resolution)
{
    private const float SamePointDistance = 1e-4f;

    private CatmullRomPath? _path;
    private Vector3 _builtFrom;

    public Vector3 Evaluate(Vector3 from, Vector3 to, float t)
    {
        if (_path is null || from != _builtFrom)
        {
            _path = Build(from);
            _builtFrom = from;
        }
        return _path.PointAt(t);
    }

    private CatmullRomPath Build(Vector3 from)
    {
        // A path that already begins at the current position would otherwise start with an empty segment.
        if (waypoints.Length > 0 && Vector3.Distance(from, waypoints[0]) < SamePointDistance)
            return new CatmullRomPath(waypoints, resolution);
        return new CatmullRomPath([from, .. waypoints], resolution);
    }
}
