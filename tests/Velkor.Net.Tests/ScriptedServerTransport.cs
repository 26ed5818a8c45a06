/*
 * Replaces the network beneath a server in tests. Open and Feed queue events that TryReceive hands
 * out first in, first out, returning false when none are left, while Send and Close just record
 * what the server asked for.
 */
namespace Velkor.Net.Tests;

/// <summary>A server transport fed by hand, recording what the server sends and closes.</summary>
internal sealed class ScriptedServerTransport : IServerTransport
{
    private readonly Queue<TransportEvent> _incoming = new();

    public HashSet<int> Closed { get; } = [];
    public int LargestSent { get; private set; }
    public List<(int Connection, byte[] Message)> Sent { get; } = [];

    public void Open(int id) => _incoming.Enqueue(new TransportEvent(TransportEventKind.Connected, id));

    public void Feed(int id, byte[] data) => _incoming.Enqueue(new TransportEvent(TransportEventKind.Data, id, data));

    public void Send(int connectionId, ReadOnlySpan<byte> message, Delivery delivery)
    {
        LargestSent = Math.Max(LargestSent, message.Length);
        // A span cannot be kept in a list, so the bytes are copied and stay readable after the
        // caller reuses its buffer.
        Sent.Add((connectionId, message.ToArray()));
    }

    public void Close(int connectionId, byte reason) => Closed.Add(connectionId);

    public bool TryReceive(out TransportEvent transportEvent) => _incoming.TryDequeue(out transportEvent);

    public void Dispose() { }
}
