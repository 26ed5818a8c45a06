namespace Velkor.Net;

/// <summary>The one-byte reason the server gives when it closes a connection.</summary>
internal enum CloseReason : byte
{
    ServerLogic = 1,
    InvalidRegion = 2,
    ServerFull = 3,
    Timeout = 4,
    ProtocolError = 5,
    Shutdown = 6,
}
