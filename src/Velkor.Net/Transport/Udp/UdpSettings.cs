namespace Velkor.Net;

/// <summary>Settings of the UDP transports. The connection key only tells Velkor peers apart from strangers; it is not a secret.</summary>
public sealed record UdpSettings
{
    public string ConnectionKey { get; init; } = "velkor";
    public int DisconnectTimeoutMs { get; init; } = 10_000;
    public int PingIntervalMs { get; init; } = 1_000;

    /// <summary>
    /// How many packets LiteNetLib keeps for reuse. A relaying server holds one per receiver until
    /// the next flush, several hundred a poll at full load, and tens of thousands when its send
    /// thread falls behind for a while; packets beyond the pool's size are dropped once sent, so
    /// the next such backlog allocates them again. The pool only fills with packets that were in
    /// use at once, so a client keeps few.
    /// </summary>
    public int PacketPoolSize { get; init; } = 32_768;

    /// <summary>
    /// The largest datagram LiteNetLib sends, small messages merged into it. LiteNetLib's own
    /// starting size (1024) fits about eight stream messages, so a relaying server at full load
    /// sends so many datagrams that its single send thread cannot keep up; 1432 is LiteNetLib's
    /// largest standard size, which still fits a 1500-byte Ethernet frame with IPv4 or IPv6 headers.
    /// </summary>
    public int DatagramBytes { get; init; } = 1432;

    public const int MaxServerSockets = 16;

    /// <summary>
    /// How many LiteNetLib instances a server runs on its port, each with its own send thread; Linux
    /// spreads clients over them by address. One keeps the port to the server alone. More allow the
    /// port to be shared among them: the transport checks first that the port is free, but another
    /// program of the same user could still join it later by asking the same, which is why only a
    /// dedicated server uses more than one. Ignored elsewhere than Linux.
    /// </summary>
    public int ServerSockets { get; init; } = 1;
}
