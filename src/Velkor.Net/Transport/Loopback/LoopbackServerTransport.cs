namespace Velkor.Net;

/// <summary>
/// Server end of a <see cref="LoopbackNetwork"/>, listening on one endpoint name. A message
/// arrives when its step is due and the server polls; like the UDP transport, it is offered to
/// the server's <see cref="IArrivalSink"/> first, so tests take the same ways as a real server.
/// </summary>
public sealed class LoopbackServerTransport : IServerTransport
{
    private readonly LoopbackNetwork _network;
    private readonly string _endpoint;
    private readonly LoopbackInbox _inbox = new();
    private readonly Dictionary<int, LoopbackConnection> _connections = [];
    private IArrivalSink? _sink;

    internal LoopbackServerTransport(LoopbackNetwork network, string endpoint)
    {
        _network = network;
        _endpoint = endpoint;
    }

    public void Send(int connectionId, ReadOnlySpan<byte> message, Delivery delivery)
    {
        lock (_network.Gate)
        {
            if (!_connections.TryGetValue(connectionId, out var connection) || !connection.Open || _network.Drops(delivery)) return;
            connection.Client.Deliver(_network.CurrentStep + connection.LatencySteps,
                new TransportEvent(TransportEventKind.Data, connectionId, message.ToArray()));
        }
    }

    public void Close(int connectionId, byte reason)
    {
        lock (_network.Gate)
        {
            if (!_connections.Remove(connectionId, out var connection) || !connection.Open) return;
            connection.Open = false;
            connection.Client.Deliver(_network.CurrentStep + connection.LatencySteps,
                new TransportEvent(TransportEventKind.Disconnected, connectionId, Reason: TransportCloseReason.ClosedByRemote, RemoteReason: reason));
        }
    }

    public bool TryReceive(out TransportEvent transportEvent)
    {
        while (true)
        {
            lock (_network.Gate)
            {
                if (!_inbox.TryTake(_network.CurrentStep, out transportEvent)) return false;
                if (transportEvent.Kind == TransportEventKind.Disconnected) _connections.Remove(transportEvent.ConnectionId);
            }
            // Outside the gate: what the sink takes may run room work at once, which sends.
            if (transportEvent.Kind == TransportEventKind.Connected) _sink?.Opened(transportEvent.ConnectionId);
            else if (transportEvent.Kind == TransportEventKind.Data && _sink?.TryTake(transportEvent.ConnectionId, transportEvent.Data.Span) == true) continue;
            return true;
        }
    }

    public void TakeOnArrival(IArrivalSink sink) => _sink = sink;

    public void Dispose()
    {
        lock (_network.Gate)
        {
            foreach (var id in _connections.Keys.ToList()) Close(id, (byte)CloseReason.Shutdown);
            _network.RemoveServer(_endpoint);
        }
    }

    internal void Accept(LoopbackConnection connection, long due)
    {
        _connections.Add(connection.Id, connection);
        _inbox.Add(due, new TransportEvent(TransportEventKind.Connected, connection.Id));
    }

    internal void Deliver(long due, TransportEvent transportEvent) => _inbox.Add(due, transportEvent);
}
