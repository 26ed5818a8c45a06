namespace Velkor.Net;

/// <summary>
/// Who runs a remote call. All runs it locally at once and sends it to the others; ViaServer
/// variants run everywhere, the sender included, when the server echoes them; Buffered
/// variants are also kept by the server for players who join later.
/// </summary>
public enum RemoteCallTarget : byte
{
    All = 0,
    Others = 1,
    AllViaServer = 2,
    AllBuffered = 3,
    OthersBuffered = 4,
    AllBufferedViaServer = 5,
}
