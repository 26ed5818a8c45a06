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
    public const float ReachRadius = 5;

    private const float LaneX = 3.5f;
    private const float LoopRadius = 11;
    private const float StraightEnd = FaceToFaceTrack.GateReach - 4;

    /// <summary>Where the loop's waypoints stand round an island, in degrees from east towards north: close enough that no chord cuts the island.</summary>
    private static readonly float[] LoopAngles = [-50, -10, 30, 70, 110, 150, 190, 230];

    private readonly Vector2[] _points;
    private readonly int _downStart;

    public RaceRoute(float lane = 0)
    {
        Lane = lane;
        var up = LaneX + lane;
        var down = -LaneX - lane;
        // Round the upper island anticlockwise seen from above; the lower loop is the same turned half round.
        var loop = LoopAngles.Select(a => new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180)) * LoopRadius + new Vector2(0, FaceToFaceTrack.PadReach)).ToList();
        _points =
        [
            new(up, StraightEnd),
            .. loop,
            new(down, StraightEnd),
            new(down, -StraightEnd),
            .. loop.Select(p => -p),
            new(up, -StraightEnd),
        ];
        _downStart = loop.Count + 2;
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
        if (MathF.Abs(position.Y) < StraightEnd) Index = forward.Y >= 0 ? 0 : _downStart;
        else Index = Enumerable.Range(0, _points.Length).MinBy(i => Vector2.DistanceSquared(position, _points[i]));
    }

    /// <summary>Moves on past every waypoint reached from <paramref name="position"/>; the target after.</summary>
    public Vector2 Advance(Vector2 position)
    {
        if (Vector2.Distance(position, Target) <= ReachRadius) Index = (Index + 1) % _points.Length;
        return Target;
    }
}
