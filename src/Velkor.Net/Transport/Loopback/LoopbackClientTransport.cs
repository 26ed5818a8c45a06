/*
 * Plays the client side of an in-memory link whose latency is counted in network steps rather than
 * time. Connect creates the connection object both ends share and queues a Connected event for
 * each; Send and Disconnect put events straight into the server's inbox, and the server answers
 * through Deliver. All of this runs under the network's gate, which guards the inboxes and the
 * connection's Open flag.
 */
namespace Velkor.Net;

/// <summary>Client end of a <see cref="LoopbackNetwork"/> link.</summary>
public sealed class LoopbackClientTransport : IClientTransport
{
    private readonly LoopbackNetwork _network;
    private readonly int _latencySteps;
    private readonly LoopbackInbox _inbox = new();
    private LoopbackConnection? _connection;

    internal LoopbackClientTransport(LoopbackNetwork network, int latencySteps)
    {
        _network = network;
        _latencySteps = latencySteps;
    }

    public void Connect(string endpoint)
    {
        lock (_network.Gate)
        {
            // A link closed by either side no longer counts, so the same transport can connect
            // again.
            if (_connection is { Open: true }) throw new InvalidOperationException("Already connected.");
            var now = _network.CurrentStep;
            var server = _network.FindServer(endpoint);
            if (server is null)
            {
                _inbox.Add(now + _latencySteps, new TransportEvent(TransportEventKind.Disconnected, 0,
                    Reason: TransportCloseReason.ConnectFailed, Detail: "no server of that name"));
                return;
            }
            _connection = new LoopbackConnection(_network.NextConnectionId(), this, server, _latencySteps);
            // The server hears after one trip and the client after a round trip: with latency 3 at
            // step 10, those are steps 13 and 16.
            server.Accept(_connection, now + _latencySteps);
            _inbox.Add(now + 2L * _latencySteps, new TransportEvent(TransportEventKind.Connected, _connection.Id));
        }
    }

    public void Send(ReadOnlySpan<byte> message, Delivery delivery)
    {
        lock (_network.Gate)
        {
            if (_connection is not { Open: true } connection || _network.Drops(delivery)) return;
            connection.Server.Deliver(_network.CurrentStep + connection.LatencySteps,
                new TransportEvent(TransportEventKind.Data, connection.Id, message.ToArray()));
        }
    }

    public void Disconnect()
    {
        lock (_network.Gate)
        {
            if (_connection is not { Open: true } connection) return;
            connection.Open = false;
            var now = _network.CurrentStep;
            connection.Server.Deliver(now + connection.LatencySteps,
                new TransportEvent(TransportEventKind.Disconnected, connection.Id, Reason: TransportCloseReason.ClosedByRemote));
            // Events still in flight are dropped, so ClosedLocally is the next thing the owner
            // receives.
            _inbox.Clear();
            _inbox.Add(now, new TransportEvent(TransportEventKind.Disconnected, connection.Id, Reason: TransportCloseReason.ClosedLocally));
        }
    }

    public bool TryReceive(out TransportEvent transportEvent)
    {
        lock (_network.Gate) return _inbox.TryTake(_network.CurrentStep, out transportEvent);
    }

    public void Dispose() => Disconnect();

    /// <summary>
    /// Called by the server end with the gate already held, since the inbox does no locking.
    /// </summary>
    internal void Deliver(long due, TransportEvent transportEvent) => _inbox.Add(due, transportEvent);
}
