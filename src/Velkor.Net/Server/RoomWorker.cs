using System.Collections.Concurrent;

namespace Velkor.Net;

/// <summary>
/// Runs the rooms the lobby gives it: every message of their members, one after another in the
/// order the lobby passed them on, so each room keeps one order while rooms on other workers run
/// at the same time. It runs on a thread of its own once started, woken as work arrives;
/// otherwise its owner runs what is queued by calling <see cref="RunPending"/>.
/// </summary>
internal sealed class RoomWorker
{
    // Only a stop, which also wakes it, needs it before work comes; the bound keeps a lost wake-up harmless.
    private static readonly TimeSpan IdleWait = TimeSpan.FromMilliseconds(100);

    private readonly ConcurrentQueue<WorkItem> _items = new();
    private readonly WakeSignal _wake = new();
    private readonly IServerTransport _transport;
    private readonly INetLog _log;
    private readonly RoomHandler _handler;
    private readonly NetReader _reader;
    private readonly Action<FrontNotice> _notify;
    private Thread? _thread;
    private volatile bool _stopping;

    public RoomWorker(int index, IServerTransport transport, INetClock clock, ServerSettings settings, INetLog log, Action<FrontNotice> notify)
    {
        Index = index;
        _transport = transport;
        _log = log;
        _notify = notify;
        _handler = new RoomHandler(transport, clock, settings, log, notify);
        _reader = new NetReader(ReadOnlyMemory<byte>.Empty, settings.Limits);
    }

    public int Index { get; }

    /// <summary>The lobby's count of the rooms it gave this worker, for spreading new rooms.</summary>
    public int RoomCount { get; set; }

    public void Post(WorkItem item)
    {
        _items.Enqueue(item);
        _wake.Set();
    }

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = $"Velkor rooms {Index}" };
        _thread.Start();
    }

    /// <summary>Handles everything queued, then sends what that produced; false when there was nothing.</summary>
    public bool RunPending()
    {
        var any = false;
        while (_items.TryDequeue(out var item))
        {
            any = true;
            try
            {
                Run(item);
            }
            catch (Exception e) when (e is not CodecException)
            {
                // The handler validates what it reads; a fault here is a bug, and one bug must not stop the rooms.
                _log.Error($"The rooms of worker {Index} failed on {item.Kind} of {item.Connection.Describe()}: {e}");
            }
            finally
            {
                item.Message.Return();
            }
        }
        if (any) _transport.Flush();
        return any;
    }

    /// <summary>Stops the thread, if it has one; what is still queued waits for <see cref="RunPending"/>.</summary>
    public void Stop()
    {
        _stopping = true;
        _wake.Set();
        _thread?.Join();
    }

    private void Run()
    {
        while (!_stopping)
        {
            _wake.Wait(IdleWait);
            RunPending();
        }
    }

    private void Run(WorkItem item)
    {
        var connection = item.Connection;
        if (connection.Kicked) return;
        switch (item.Kind)
        {
            case WorkItemKind.Enter: _handler.Enter(connection, item.Room!, item.Request!, item.Created); break;
            case WorkItemKind.Gone:
                if (connection.Room is not null) _handler.RemoveFromRoom(connection);
                break;
            case WorkItemKind.Message: Receive(connection, item.Message); break;
        }
    }

    private void Receive(ServerConnection connection, PooledMessage message)
    {
        try
        {
            _reader.Load(message.Data);
            var op = (ClientOp)_reader.ReadByte();
            switch (op)
            {
                case ClientOp.JoinLobby:
                    _reader.EnsureEnd();
                    _handler.Refuse(connection, op, ErrorCode.NotAllowed, "cannot join the lobby while in a room");
                    break;
                case ClientOp.LeaveLobby: _reader.EnsureEnd(); break;
                case ClientOp.EnterRoom:
                    EnterRequest.Read(_reader);
                    _handler.Refuse(connection, op, ErrorCode.InvalidRequest, "already in a room");
                    break;
                default: _handler.Handle(connection, op, _reader); break;
            }
        }
        catch (CodecException e)
        {
            Kick(connection, "malformed message: " + e.Message);
        }
    }

    /// <summary>Closes a connection for a fault in what it sent: out of its room at once, and the lobby told to forget it.</summary>
    private void Kick(ServerConnection connection, string why)
    {
        _log.Warning($"Closing {connection.Describe()}: {why}.");
        connection.Kicked = true;
        _transport.Close(connection.Id, (byte)CloseReason.ProtocolError);
        if (connection.Room is not null) _handler.RemoveFromRoom(connection);
        _notify(new FrontNotice(FrontNoticeKind.Kicked, connection));
    }
}
