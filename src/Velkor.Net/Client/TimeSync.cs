namespace Velkor.Net;

/// <summary>
/// Estimates the offset from the local clock to the server's shared time. Each ping gives a
/// sample (offset assuming a symmetric path); the lowest-round-trip sample of the recent window
/// is the most trustworthy, and the estimate moves towards it smoothly unless it is far off.
/// </summary>
internal sealed class TimeSync
{
    private const int Window = 8;
    private const double JumpThresholdSeconds = 0.5;
    private const double Smoothing = 0.3;
    private const double RttSmoothing = 0.25;

    private readonly Queue<(double Rtt, double Offset)> _samples = new();
    private bool _hasSample;
    private bool _hasOffset;

    public double Offset { get; private set; }

    public double RoundTripSeconds { get; private set; }

    /// <summary>A first rough estimate, before any round trip has been measured.</summary>
    public void Seed(double serverTime, double localNow)
    {
        if (_hasOffset) return;
        Offset = serverTime - localNow;
        _hasOffset = true;
    }

    public void AddSample(double sentAt, double serverTime, double localNow)
    {
        var rtt = localNow - sentAt;
        if (rtt < 0) return;
        _samples.Enqueue((rtt, serverTime + rtt / 2 - localNow));
        if (_samples.Count > Window) _samples.Dequeue();
        var best = LowestRoundTrip();
        if (!_hasSample || Math.Abs(best.Offset - Offset) > JumpThresholdSeconds) Offset = best.Offset;
        else Offset += (best.Offset - Offset) * Smoothing;
        RoundTripSeconds = _hasSample ? RoundTripSeconds + (rtt - RoundTripSeconds) * RttSmoothing : rtt;
        _hasSample = _hasOffset = true;
    }

    public void Reset()
    {
        _samples.Clear();
        _hasSample = _hasOffset = false;
        Offset = 0;
        RoundTripSeconds = 0;
    }

    // A plain loop: the queue's own enumerator is a struct, where a LINQ query over it would allocate on every pong.
    private (double Rtt, double Offset) LowestRoundTrip()
    {
        var best = (Rtt: double.MaxValue, Offset: 0.0);
        foreach (var sample in _samples)
            if (sample.Rtt < best.Rtt) best = sample;
        return best;
    }
}
