namespace Velkor.Net;

/// <summary>
/// Takes messages on the transport's own threads the moment they arrive, so that a server can
/// pass them straight to where they are handled instead of through its receiving thread.
/// </summary>
public interface IArrivalSink
{
    /// <summary>A connection came up; called before its Connected event is queued for <see cref="IServerTransport.TryReceive"/>.</summary>
    void Opened(int connectionId);

    /// <summary>True when the message was taken; otherwise it is queued for <see cref="IServerTransport.TryReceive"/> as usual.</summary>
    bool TryTake(int connectionId, ReadOnlySpan<byte> data);
}
