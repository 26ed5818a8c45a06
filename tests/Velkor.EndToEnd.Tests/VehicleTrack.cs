using System.Numerics;

namespace Velkor.EndToEnd.Tests;

/// <summary>One vehicle's positions in one client's dumps, in order of shared time.</summary>
internal sealed class VehicleTrack
{
    private readonly List<(double Time, Vector3 Position)> _points;

    private VehicleTrack(List<(double Time, Vector3 Position)> points) => _points = points;

    public IReadOnlyList<(double Time, Vector3 Position)> Points => _points;

    /// <summary>Where <paramref name="client"/> had the vehicle of <paramref name="actor"/> at each of its dumps.</summary>
    public static VehicleTrack Of(TestClientProcess client, int actor) =>
        new([.. client.Milestones
            .Where(m => m.Milestone.Event == Milestone.VehicleDump)
            .SelectMany(m => m.Milestone.Vehicles!.Where(v => v.Actor == actor).Select(v => (m.Milestone.Time!.Value, new Vector3(v.X, v.Y, v.Z))))
            .OrderBy(p => p.Item1)]);

    /// <summary>The part of the track from <paramref name="from"/> to <paramref name="to"/> seconds of shared time.</summary>
    public VehicleTrack Between(double from, double to) => new([.. _points.Where(p => p.Time >= from && p.Time <= to)]);

    /// <summary>The position at <paramref name="time"/>, interpolated between the two dumps around it; null outside the track or across a gap wider than <paramref name="maxGap"/>.</summary>
    public Vector3? At(double time, double maxGap)
    {
        var after = _points.FindIndex(p => p.Time >= time);
        if (after < 0) return null;
        if (_points[after].Time == time) return _points[after].Position;
        if (after == 0) return null;
        var (t0, p0) = _points[after - 1];
        var (t1, p1) = _points[after];
        if (t1 - t0 > maxGap) return null;
        return Vector3.Lerp(p0, p1, (float)((time - t0) / (t1 - t0)));
    }

    /// <summary>
    /// For each point of this track, how far it is from where <paramref name="truth"/> has the
    /// vehicle at the same time, smallest first; points that <paramref name="truth"/> does not
    /// cover (see <see cref="At"/>) are left out.
    /// </summary>
    public List<float> DistancesTo(VehicleTrack truth, double maxGap) =>
        [.. _points.Select(p => truth.At(p.Time, maxGap) is { } there ? Vector3.Distance(p.Position, there) : (float?)null).OfType<float>().Order()];

    /// <summary>How far the vehicle went along the track, in metres.</summary>
    public float Length() => _points.Zip(_points.Skip(1), (a, b) => Vector3.Distance(a.Position, b.Position)).Sum();
}
