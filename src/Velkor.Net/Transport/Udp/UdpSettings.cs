namespace Velkor.Net;

/// <summary>Settings of the UDP transports. The connection key only tells Velkor peers apart from strangers; it is not a secret.</summary>
public sealed record UdpSettings
{
    public string ConnectionKey { get; init; } = "velkor";
    public int DisconnectTimeoutMs { get; init; } = 10_000;
    public int PingIntervalMs { get; init; } = 1_000;
}
