using System.Numerics;

namespace Velkor.TestClient;

/// <summary>
/// The FaceToFace autopilot's line round the track, as waypoints on the ground (x, z): up the
/// straight on its east side, through the upper gate, round the upper pad's island, down the
/// west side, through the lower gate, round the lower island, and up again. Each racer keeps to
/// its own lane, <see cref="Lane"/> metres across, so that cars on a grid do not all aim at one
/// line. Driving it passes the gates in the order the race wants them.
/// </summary>
public sealed class RaceRoute
{
    /// <summary>How close to a waypoint counts as reached.</summary>
    public const float ReachRadius = 6;

    private const float LaneX = 3.5f;
    private const float LoopRadius = 10;
    private const float StraightEnd = FaceToFaceTrack.GateReach - 4;

    private readonly Vector2[] _points;

    public RaceRoute(float lane = 0)
    {
        Lane = lane;
        var up = LaneX + lane;
        var down = -LaneX - lane;
        var pad = FaceToFaceTrack.PadReach;
        _points =
        [
            new(up, StraightEnd),
            new(LoopRadius, pad),
            new(0, pad + LoopRadius),
            new(-LoopRadius, pad),
            new(down, StraightEnd),
            new(down, -StraightEnd),
            new(-LoopRadius, -pad),
            new(0, -pad - LoopRadius),
            new(LoopRadius, -pad),
            new(up, -StraightEnd),
        ];
    }

    public float Lane { get; }

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>The waypoint the racer heads for now.</summary>
    public int Index { get; private set; }

    public Vector2 Target => _points[Index];

    /// <summary>The lane for the racer with this actor number: one of three, side by side.</summary>
    public static float LaneOf(int actor) => ((actor % 3) - 1) * 2f;

    /// <summary>
    /// Sets off from a standstill on the straight (the grid, a respawn point): for the far end
    /// of the straight the car faces, or, on a pad, for the nearest waypoint.
    /// </summary>
    public void Start(Vector2 position, Vector2 forward)
    {
        if (MathF.Abs(position.Y) < StraightEnd) Index = forward.Y >= 0 ? 0 : 5;
        else Index = Enumerable.Range(0, _points.Length).MinBy(i => Vector2.DistanceSquared(position, _points[i]));
    }

    /// <summary>Moves on past every waypoint reached from <paramref name="position"/>; the target after.</summary>
    public Vector2 Advance(Vector2 position)
    {
        if (Vector2.Distance(position, Target) <= ReachRadius) Index = (Index + 1) % _points.Length;
        return Target;
    }
}
