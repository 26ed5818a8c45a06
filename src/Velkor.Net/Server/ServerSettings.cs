namespace Velkor.Net;

/// <summary>Tunables of a <see cref="NetServer"/>.</summary>
public sealed record ServerSettings
{
    public IReadOnlyList<string> Regions { get; init; } = ["eu", "us", "asia"];

    /// <summary>Bound on players: connections that said hello. One over it is refused at its hello.</summary>
    public int MaxPlayers { get; init; } = 2000;

    /// <summary>
    /// Bound on connections that have not said hello yet; transport connections past it are
    /// refused. Kept apart from the player limit so that connections that never say hello
    /// cannot lock players out; high enough that a burst of them leaves room for real clients.
    /// </summary>
    public int MaxPendingConnections { get; init; } = 4096;

    /// <summary>
    /// A connection that has not said hello this long after connecting is closed. A client says
    /// hello in its first service after the link comes up; the margin is for a busy machine,
    /// whose frame can stall for a second or two (a scene loading, say). Silent connections take
    /// no player slot meanwhile, and their number has its own bound.
    /// </summary>
    public double HelloTimeoutSeconds { get; init; } = 5;

    /// <summary>A connection the server has not heard from for this long is closed.</summary>
    public double ConnectionTimeoutSeconds { get; init; } = 10;

    /// <summary>A non-master may take over the mastership once the master has been silent this long.</summary>
    public double MasterSilenceSeconds { get; init; } = 3;

    /// <summary>Bound on the instantiations and buffered calls one room keeps for later joiners.</summary>
    public int MaxReplayItemsPerRoom { get; init; } = 4096;

    /// <summary>Bound on the encoded size of one property table, a room's or a player's.</summary>
    public int MaxPropertyBytesPerTable { get; init; } = 16 * 1024;

    /// <summary>
    /// Bound on the encoded size of a room's table plus all its players' tables: the bulk of the
    /// snapshot a joiner receives in one message, leaving the rest of the message limit for names.
    /// </summary>
    public int MaxPropertyBytesPerRoom { get; init; } = 40 * 1024;

    public const int MaxRoomWorkers = 64;

    /// <summary>
    /// Workers that run the work inside rooms (relaying, properties, events), each room on one of
    /// them. One suits the service inside a game; a dedicated server spreads its rooms over more.
    /// </summary>
    public int RoomWorkers { get; init; } = 1;

    /// <summary>
    /// Items one room worker may have waiting before it sheds stream messages posted to it (never
    /// reliable ones): a worker that falls behind would otherwise hoard memory and deliver states
    /// so late they are worthless. About a quarter of a second of a busy worker's traffic.
    /// </summary>
    public int WorkerBacklogLimit { get; init; } = 8192;

    public CodecLimits Limits { get; init; } = CodecLimits.Default;
}
