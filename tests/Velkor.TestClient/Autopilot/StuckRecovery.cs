using System.Numerics;

namespace Velkor.TestClient;

/// <summary>What a car that may be stuck does this frame.</summary>
public enum RecoveryStep
{
    /// <summary>Drive for the plan.</summary>
    Drive,

    /// <summary>Back off.</summary>
    Reverse,

    /// <summary>After a back-off, drive for a while at an angle to the target, round whatever stood in the way.</summary>
    Detour,
}

/// <summary>
/// Notices a car that wants to move but stays put (against a wall, a prop or another car),
/// backs it off for a while and then sends it off at an angle before it heads for its target
/// again, to the other side at the next back-off. A back-off lasts <see cref="ReverseSeconds"/>
/// at most, so a car that is stuck backwards too is never left reversing into a wall.
/// </summary>
public sealed class StuckRecovery
{
    /// <summary>Below this speed a car that wants to move counts as making no headway.</summary>
    public float StuckSpeed { get; init; } = 0.6f;

    /// <summary>How long without headway before it backs off: a car pulling away from a standstill is past <see cref="StuckSpeed"/> in a third of that.</summary>
    public double StuckSeconds { get; init; } = 0.7;

    public double ReverseSeconds { get; init; } = 1.0;

    public double DetourSeconds { get; init; } = 1.5;

    /// <summary>How far off the direction of the target a detour heads, in radians.</summary>
    public float DetourAngle { get; init; } = MathF.PI / 3;

    private double? _slowSince;
    private double _reverseUntil = double.NegativeInfinity;
    private double _detourUntil = double.NegativeInfinity;

    /// <summary>The side of the current or last detour: 1 to the right of the target, -1 to its left.</summary>
    public int DetourSide { get; private set; } = -1;

    /// <summary>The step at <paramref name="now"/> (seconds), given whether the car wants to move and its speed.</summary>
    public RecoveryStep Step(double now, bool wantsToMove, float speed)
    {
        if (now < _reverseUntil) return RecoveryStep.Reverse;
        if (!wantsToMove || MathF.Abs(speed) >= StuckSpeed)
        {
            _slowSince = null;
        }
        else
        {
            _slowSince ??= now;
            if (now - _slowSince >= StuckSeconds)
            {
                _slowSince = null;
                _reverseUntil = now + ReverseSeconds;
                _detourUntil = _reverseUntil + DetourSeconds;
                DetourSide = -DetourSide;
                return RecoveryStep.Reverse;
            }
        }
        return now < _detourUntil ? RecoveryStep.Detour : RecoveryStep.Drive;
    }

    /// <summary>Where a detour from <paramref name="from"/> heads: the target, turned by the detour angle to the detour's side.</summary>
    public Vector2 DetourTarget(Vector2 from, Vector2 target)
    {
        var angle = DetourSide * DetourAngle;
        var (sin, cos) = MathF.SinCos(angle);
        var d = target - from;
        // Positive angles turn from +z towards +x, the side positive steering turns to.
        return from + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
    }
}
