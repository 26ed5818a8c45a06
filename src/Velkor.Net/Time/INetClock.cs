namespace Velkor.Net;

/// <summary>A monotonic time source in seconds; injected so tests can step time by hand.</summary>
public interface INetClock
{
    double Seconds { get; }
}
