namespace Velkor.Net;

/// <summary>Settings of the UDP transports. The connection key only tells Velkor peers apart from strangers; it is not a secret.</summary>
public sealed record UdpSettings
{
    public string ConnectionKey { get; init; } = "velkor";
    public int DisconnectTimeoutMs { get; init; } = 10_000;
    public int PingIntervalMs { get; init; } = 1_000;

    /// <summary>
    /// How many packets LiteNetLib keeps for reuse. A relaying server holds one per receiver until
    /// the next flush, several hundred a poll at full load; a smaller pool makes most sends allocate.
    /// The pool only fills with packets that were in use at once, so a client keeps few.
    /// </summary>
    public int PacketPoolSize { get; init; } = 8_192;
}
