/*
 * Tells the reader of a TransportEvent which of its fields apply.
 */
namespace Velkor.Net;

public enum TransportEventKind : byte
{
    Connected,
    Data,
    Disconnected,
}
