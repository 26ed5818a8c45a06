namespace Velkor;

/// <summary>
/// Spaces out connect attempts that fail at once (a refusing or missing server), so a client
/// that reconnects after every disconnect does not spin. The wait counts from the start of the
/// failed attempt: an attempt that took longer than the current delay to fail, such as one that
/// ran into the client's timeout, is retried at once. The delay doubles after each early failure
/// up to a cap, and starts over once the master server is reached.
/// </summary>
internal sealed class ReconnectBackoff
{
    public const double FirstDelaySeconds = 0.5;
    public const double MaxDelaySeconds = 8;

    private double _delay = FirstDelaySeconds;
    private double? _attemptStartedAt;

    public void AttemptStarted(double now) => _attemptStartedAt = now;

    public void Reached()
    {
        _delay = FirstDelaySeconds;
        _attemptStartedAt = null;
    }

    /// <summary>Seconds to wait before the next attempt after a disconnect at <paramref name="now"/>.</summary>
    public double DelayAfterDisconnect(double now)
    {
        // A link lost after reaching the master server is no failed attempt.
        if (_attemptStartedAt is not { } startedAt) return 0;
        _attemptStartedAt = null;
        var wait = _delay - (now - startedAt);
        if (wait <= 0) return 0;
        _delay = Math.Min(_delay * 2, MaxDelaySeconds);
        return wait;
    }
}
