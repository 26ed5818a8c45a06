namespace Velkor.Net;

/// <summary>
/// The way a connection's messages go as they arrive, on the transport's threads: through the
/// lobby, or, once the lobby has seen the connection seated in a room, straight to that room's
/// worker. The lobby opens it only when none of the connection's messages is still on its way
/// through the lobby, so the worker gets them in the order they came; a leave closes it, and the
/// leave and all that follows go through the lobby again, which alone says what they mean.
/// </summary>
internal sealed class ArrivalRoute(INetClock clock)
{
    private readonly Lock _gate = new();
    private ServerConnection? _connection;
    private RoomWorker? _worker;
    private int _viaLobby;

    /// <summary>On an arrival thread: posts the message to the room's worker if the way is open, else counts it as sent through the lobby.</summary>
    public bool TryTake(ReadOnlySpan<byte> data, out RoomWorker? worker)
    {
        var op = data.IsEmpty ? (ClientOp?)null : (ClientOp)data[0];
        lock (_gate)
        {
            worker = _worker;
            if (worker is not null && op is not (null or ClientOp.Ping or ClientOp.Hello or ClientOp.LeaveRoom))
            {
                var connection = _connection!;
                connection.LastHeard = clock.Seconds;
                // Posted under the lock, so that a close can never be overtaken by a message it should have stopped.
                worker.Enqueue(new WorkItem(WorkItemKind.Message, connection, PooledMessage.Copy(data)));
                return true;
            }
            if (op == ClientOp.LeaveRoom) _worker = null;
            worker = null;
            _viaLobby++;
            return false;
        }
    }

    /// <summary>On the lobby's thread: a message counted by <see cref="TryTake"/> has been handled or held there.</summary>
    public void Handled()
    {
        lock (_gate) _viaLobby--;
    }

    /// <summary>On the lobby's thread: opens the way to the worker unless messages are still on their way through the lobby.</summary>
    public void TryOpen(ServerConnection connection, RoomWorker worker)
    {
        lock (_gate)
        {
            if (_viaLobby > 0) return;
            _connection = connection;
            _worker = worker;
        }
    }

    /// <summary>On the lobby's thread: everything that arrives from now on goes through the lobby.</summary>
    public void Close()
    {
        lock (_gate) _worker = null;
    }
}
