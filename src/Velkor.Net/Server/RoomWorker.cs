using System.Collections.Concurrent;

namespace Velkor.Net;

/// <summary>
/// Runs the rooms the lobby gives it: every message of their members, one after another in the
/// order they were posted, so each room keeps one order while rooms on other workers run at the
/// same time. Whoever posts may run it at once when nobody else is (so a message that arrives at
/// an idle worker is handled on the thread it arrived on, with no wake-up in between); otherwise
/// it runs on a thread of its own once started, woken as work arrives, or when its owner calls
/// <see cref="RunPending"/>. Past a bound on what waits, stream messages are shed (a later
/// state replaces them anyway), never anything reliable.
/// </summary>
internal sealed class RoomWorker
{
    // Only a stop, which also wakes it, needs it before work comes; the bound keeps a lost wake-up harmless.
    private static readonly TimeSpan IdleWait = TimeSpan.FromMilliseconds(100);

    // An arriving thread has its own socket to read: past this many items it leaves the rest to the worker's thread.
    private const int ArrivalBudget = 64;

    private readonly ConcurrentQueue<WorkItem> _items = new();
    private readonly Lock _running = new();
    private readonly WakeSignal _wake;
    private readonly IServerTransport _transport;
    private readonly INetLog _log;
    private readonly RoomHandler _handler;
    private readonly NetReader _reader;
    private readonly Action<FrontNotice> _notify;
    private readonly int _backlogLimit;
    private readonly ShedReport _shed;
    private int _backlog;
    private Thread? _thread;
    private volatile bool _stopping;

    /// <param name="wake">Set when work is posted that the poster does not run itself: the worker's own thread, or its owner's, waits on it.</param>
    public RoomWorker(int index, IServerTransport transport, INetClock clock, ServerSettings settings, INetLog log, Action<FrontNotice> notify, WakeSignal wake)
    {
        Index = index;
        _transport = transport;
        _log = log;
        _notify = notify;
        _wake = wake;
        _backlogLimit = settings.WorkerBacklogLimit;
        _shed = new ShedReport(index, clock, log);
        _handler = new RoomHandler(transport, clock, settings, log, notify);
        _reader = new NetReader(ReadOnlyMemory<byte>.Empty, settings.Limits);
    }

    public int Index { get; }

    /// <summary>The lobby's count of the rooms it gave this worker, for spreading new rooms.</summary>
    public int RoomCount { get; set; }

    /// <summary>Items waiting to be run.</summary>
    public int Backlog => Volatile.Read(ref _backlog);

    public void Post(WorkItem item)
    {
        Enqueue(item);
        _wake.Set();
    }

    /// <summary>Queues an item without waking anyone; the caller follows with <see cref="RunOrWake"/> or wakes the worker itself.</summary>
    public void Enqueue(WorkItem item)
    {
        if (Interlocked.Increment(ref _backlog) > _backlogLimit && item is { Kind: WorkItemKind.Message, Message.Data.Span: [(byte)ClientOp.Stream, ..] })
        {
            Interlocked.Decrement(ref _backlog);
            item.Message.Return();
            _shed.Add(Backlog);
            return;
        }
        _items.Enqueue(item);
    }

    /// <summary>
    /// Runs what is queued here and now if nobody else is running this worker; otherwise leaves it
    /// to whoever is, who looks at the queue again after letting go, so nobody need be woken.
    /// </summary>
    public void RunOrWake()
    {
        // The item queued must be seen by a holder that lets go after this thread found the worker held.
        Interlocked.MemoryBarrier();
        if (_running.TryEnter()) RunWhileQueued(ArrivalBudget);
    }

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = $"Velkor rooms {Index}" };
        _thread.Start();
    }

    /// <summary>Handles everything queued, then sends what that produced; false when there was nothing.</summary>
    public bool RunPending()
    {
        _running.Enter();
        return RunWhileQueued(int.MaxValue);
    }

    /// <summary>
    /// With the worker held: runs it, lets go, and looks again, since an item posted by a thread
    /// that found the worker held is this one's to run, unless another thread has taken the worker
    /// meanwhile. Past <paramref name="budget"/> items what is left goes to the worker's thread.
    /// </summary>
    private bool RunWhileQueued(int budget)
    {
        var any = false;
        while (true)
        {
            try
            {
                any |= RunQueued(ref budget);
            }
            finally
            {
                _running.Exit();
            }
            Interlocked.MemoryBarrier();
            if (_items.IsEmpty) return any;
            if (budget <= 0)
            {
                _wake.Set();
                return any;
            }
            if (!_running.TryEnter()) return any;
        }
    }

    private bool RunQueued(ref int budget)
    {
        var any = false;
        while (budget > 0 && _items.TryDequeue(out var item))
        {
            any = true;
            budget--;
            Interlocked.Decrement(ref _backlog);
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
