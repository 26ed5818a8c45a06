namespace Velkor.Net;

/// <summary>
/// One thing a transport has to report: a connection came up, a message arrived, or a
/// connection went down (with the remote side's one-byte reason when it gave one).
/// </summary>
public readonly record struct TransportEvent(
    TransportEventKind Kind,
    int ConnectionId,
    byte[]? Data = null,
    TransportCloseReason Reason = TransportCloseReason.None,
    byte? RemoteReason = null);
