namespace Velkor.Net;

/// <summary>
/// One thing a transport has to report: a connection came up, a message arrived, or a
/// connection went down (with the remote side's one-byte reason when it gave one, and for a
/// connect failure a few words on why, for the log). A message's
/// bytes may live in a buffer the transport reuses: they stay valid until the next TryReceive
/// on the same transport, so a receiver that keeps them copies them.
/// </summary>
public readonly record struct TransportEvent(
    TransportEventKind Kind,
    int ConnectionId,
    ReadOnlyMemory<byte> Data = default,
    TransportCloseReason Reason = TransportCloseReason.None,
    byte? RemoteReason = null,
    string? Detail = null);
