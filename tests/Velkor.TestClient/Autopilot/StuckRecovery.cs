namespace Velkor.TestClient;

/// <summary>
/// Notices a car that wants to move but stays put (against a wall, a prop or another car) and
/// backs it off for a while before it tries again. A back-off lasts <see cref="ReverseSeconds"/>
/// at most, so a car that is stuck backwards too is never left reversing into a wall.
/// </summary>
public sealed class StuckRecovery
{
    /// <summary>Below this speed a car that wants to move counts as making no headway.</summary>
    public float StuckSpeed { get; init; } = 0.6f;

    /// <summary>How long without headway before it backs off.</summary>
    public double StuckSeconds { get; init; } = 1.2;

    public double ReverseSeconds { get; init; } = 1.0;

    private double? _slowSince;
    private double _reverseUntil = double.NegativeInfinity;

    /// <summary>Whether to back off at <paramref name="now"/> (seconds), given whether the car wants to move and its speed.</summary>
    public bool ShouldReverse(double now, bool wantsToMove, float speed)
    {
        if (now < _reverseUntil) return true;
        if (!wantsToMove || MathF.Abs(speed) >= StuckSpeed)
        {
            _slowSince = null;
            return false;
        }
        _slowSince ??= now;
        if (now - _slowSince < StuckSeconds) return false;
        _slowSince = null;
        _reverseUntil = now + ReverseSeconds;
        return true;
    }
}
