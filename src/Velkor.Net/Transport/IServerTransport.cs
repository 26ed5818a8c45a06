namespace Velkor.Net;

/// <summary>The server end: accepts connections, each known by an id. Polled by its owner.</summary>
public interface IServerTransport : IDisposable
{
    void Send(int connectionId, ReadOnlySpan<byte> message, Delivery delivery);

    /// <summary>Closes one connection, telling the remote side a one-byte reason.</summary>
    void Close(int connectionId, byte reason);

    bool TryReceive(out TransportEvent transportEvent);
}
