namespace Velkor.Net;

/// <summary>
/// The server end: accepts connections, each known by an id that no later connection reuses.
/// Received by one owner thread; Send, Close and Flush may come from several threads at once
/// (a server's room workers, and the transport's own threads through an <see cref="IArrivalSink"/>).
/// </summary>
public interface IServerTransport : IDisposable
{
    void Send(int connectionId, ReadOnlySpan<byte> message, Delivery delivery);

    /// <summary>Closes one connection, telling the remote side a one-byte reason.</summary>
    void Close(int connectionId, byte reason);

    bool TryReceive(out TransportEvent transportEvent);

    /// <summary>
    /// Asks the transport to call <paramref name="wake"/> (from any thread) whenever something
    /// arrives, so its owner can wait for traffic instead of polling on a timer. A transport that
    /// only changes when its owner steps it never needs to.
    /// </summary>
    void WakeOnArrival(Action wake) { }

    /// <summary>
    /// Offers every message to <paramref name="sink"/> on the thread it arrives on, before queuing
    /// it for <see cref="TryReceive"/>. A transport without threads of its own never needs to.
    /// </summary>
    void TakeOnArrival(IArrivalSink sink) { }

    /// <summary>Sends now what was queued since the last flush, for a transport that batches its sends; any thread may call it.</summary>
    void Flush() { }
}
