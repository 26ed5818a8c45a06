namespace Velkor.Net;

/// <summary>Why a transport connection ended, as far as the transport knows.</summary>
public enum TransportCloseReason : byte
{
    None,
    ConnectFailed,
    ClosedByRemote,
    ClosedLocally,
    Timeout,
}
