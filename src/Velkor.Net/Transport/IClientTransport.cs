namespace Velkor.Net;

/// <summary>The client end of a connection to one server endpoint. Polled by its owner.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting; a Connected or Disconnected event follows.</summary>
    void Connect(string endpoint);

    void Send(ReadOnlySpan<byte> message, Delivery delivery);

    /// <summary>Closes the connection; a Disconnected event with reason ClosedLocally follows.</summary>
    void Disconnect();

    bool TryReceive(out TransportEvent transportEvent);
}
