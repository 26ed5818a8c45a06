using System.Collections.Concurrent;

namespace Velkor.Net;

/// <summary>
/// The networking service's server: one process playing name, master and game roles for the
/// configured regions. Transport-agnostic. Its owner calls <see cref="Poll"/> from one loop,
/// the lobby's thread: connections, hellos, the lobby and the choice of room run there. The
/// work inside rooms runs on <see cref="ServerSettings.RoomWorkers"/> room workers, each room on
/// one of them so that its order is kept; they run inside <see cref="Poll"/> until
/// <see cref="StartWorkers"/> gives all but the first a thread. A transport that takes messages
/// on its own threads hands those of seated connections straight to their room's worker, past
/// the lobby (see <see cref="ArrivalRoute"/>). Every message is untrusted: a malformed one
/// closes that connection only, a refused one is answered with an error and logged.
/// </summary>
public sealed class NetServer : IDisposable
{
    // Expiry is judged in seconds; looking at every connection on each of thousands of wake-ups a second would be waste.
    private const double ExpiryCheckSeconds = 0.1;

    private readonly IServerTransport _transport;
    private readonly INetClock _clock;
    private readonly INetLog _log;
    private readonly ServerSettings _settings;
    private readonly double _startSeconds;
    private readonly Dictionary<int, ServerConnection> _connections = [];
    private readonly Dictionary<string, RegionLobby> _regions = new(StringComparer.Ordinal);
    private readonly RoomHandler _lobbyHandler;
    private readonly PropertyBudget _budget;
    private readonly NetReader _reader;
    private readonly RoomWorker[] _workers;
    private readonly ConcurrentQueue<FrontNotice> _notices = new();
    private readonly WakeSignal _wake = new();
    private readonly ArrivalRoutes _arrivals;
    private bool _workersStarted;
    private double _nextExpiryCheck = double.NegativeInfinity;
    private int _players;

    public NetServer(IServerTransport transport, INetClock clock, ServerSettings? settings = null, INetLog? log = null)
    {
        _transport = transport;
        _clock = clock;
        _settings = settings ?? new ServerSettings();
        if (_settings.RoomWorkers is < 1 or > ServerSettings.MaxRoomWorkers)
            throw new ArgumentException($"Between 1 and {ServerSettings.MaxRoomWorkers} room workers, not {_settings.RoomWorkers}", nameof(settings));
        _log = log ?? new NullNetLog();
        _startSeconds = clock.Seconds;
        _lobbyHandler = new RoomHandler(transport, clock, _settings, _log, Notify);
        _budget = new PropertyBudget(_settings);
        _reader = new NetReader(ReadOnlyMemory<byte>.Empty, _settings.Limits);
        // The first worker runs on the lobby's thread, so work posted to it wakes the lobby.
        _workers = [.. Enumerable.Range(0, _settings.RoomWorkers).Select(i => new RoomWorker(i, transport, clock, _settings, _log, Notify, i == 0 ? _wake : new WakeSignal()))];
        foreach (var region in _settings.Regions) _regions[region] = new RegionLobby(region);
        _arrivals = new ArrivalRoutes(clock);
        transport.WakeOnArrival(_wake.Set);
        transport.TakeOnArrival(_arrivals);
    }

    /// <summary>Shared time: seconds since the server started.</summary>
    public double ServerTime => _clock.Seconds - _startSeconds;

    public int ConnectionCount => _connections.Count;

    /// <summary>Connections that said hello: what the player limit counts.</summary>
    public int PlayerCount => _players;

    /// <summary>Connections still waiting to say hello.</summary>
    public int PendingCount => _connections.Count - _players;

    /// <summary>
    /// Gives every room worker but the first a thread of its own; from then on <see cref="Poll"/>
    /// runs the lobby and the first worker only. The lobby's thread is the first worker, so that
    /// the rooms on it (all of them on a server with one worker) cost no hand-over between threads.
    /// </summary>
    public void StartWorkers()
    {
        if (_workersStarted) return;
        _workersStarted = true;
        foreach (var worker in _workers.Skip(1)) worker.Start();
    }

    /// <summary>Waits until traffic arrives or a worker has news for the lobby, at most <paramref name="timeout"/>.</summary>
    public void WaitForWork(TimeSpan timeout)
    {
        if (_notices.IsEmpty) _wake.Wait(timeout);
    }

    /// <summary>Ends a <see cref="WaitForWork"/> early, for an owner that wants to stop.</summary>
    public void Wake() => _wake.Set();

    /// <summary>
    /// Handles everything the transport has received and the workers have reported, then closes
    /// connections that went silent or did not say hello in time. While the workers have no
    /// threads, it runs them too, until nothing is left to do.
    /// </summary>
    public void Poll()
    {
        var busy = true;
        while (busy)
        {
            busy = PollLobby();
            foreach (var worker in _workersStarted ? _workers.AsSpan(0, 1) : _workers) busy |= worker.RunPending();
        }
    }

    public void Dispose()
    {
        foreach (var worker in _workers) worker.Stop();
        // With the workers stopped, this thread owns every room and may empty them.
        foreach (var worker in _workers) worker.RunPending();
        foreach (var connection in _connections.Values.ToList()) Close(connection, CloseReason.Shutdown, "server shutting down");
        foreach (var worker in _workers) worker.RunPending();
        _transport.Dispose();
    }

    /// <summary>The worker running a room, for tests of how rooms spread; -1 when there is no such room.</summary>
    internal int WorkerOf(string region, string room) =>
        _regions.TryGetValue(region, out var lobby) && lobby.Rooms.TryGetValue(room, out var entry) ? entry.Worker.Index : -1;

    private bool PollLobby()
    {
        var busy = HandleNotices();
        while (_transport.TryReceive(out var transportEvent))
        {
            busy = true;
            switch (transportEvent.Kind)
            {
                case TransportEventKind.Connected: Accept(transportEvent.ConnectionId); break;
                case TransportEventKind.Data: Receive(transportEvent.ConnectionId, transportEvent.Data); break;
                case TransportEventKind.Disconnected: Drop(transportEvent.ConnectionId, "disconnected"); break;
            }
        }
        busy |= HandleNotices();
        CloseExpiredConnections();
        return busy;
    }

    private void Notify(FrontNotice notice)
    {
        _notices.Enqueue(notice);
        _wake.Set();
    }

    private void Accept(int id)
    {
        if (PendingCount >= _settings.MaxPendingConnections)
        {
            _log.Warning($"Refused connection {id}: {PendingCount} connections are waiting to say hello.");
            _transport.Close(id, (byte)CloseReason.ServerFull);
            _arrivals.Forget(id);
            return;
        }
        _connections[id] = new ServerConnection(id, _clock.Seconds) { Arrival = _arrivals.Of(id) };
        _log.Info($"Connection {id} opened.");
    }

    private void Receive(int id, ReadOnlyMemory<byte> data)
    {
        if (!_connections.TryGetValue(id, out var connection)) return;
        connection.LastHeard = _clock.Seconds;
        if (connection.AwaitingWorker) (connection.Held ??= new()).Enqueue(PooledMessage.Copy(data.Span));
        else Dispatch(connection, data);
        connection.Arrival?.Handled();
        OpenArrivalRoute(connection);
    }

    /// <summary>A seated connection with nothing of its own left in the lobby: what it sends next may go straight to its room's worker.</summary>
    private static void OpenArrivalRoute(ServerConnection connection)
    {
        if (connection is { Arrival: { } arrival, Route: { } route, AwaitingWorker: false, Held: not { Count: > 0 } }) arrival.TryOpen(connection, route.Worker);
    }

    /// <summary>Handles a message here or passes it to the worker of the connection's room; pings and hellos never leave the lobby.</summary>
    private void Dispatch(ServerConnection connection, ReadOnlyMemory<byte> data)
    {
        var op = data.Length == 0 ? (ClientOp?)null : (ClientOp)data.Span[0];
        if (connection.Route is { } route && op is not (ClientOp.Ping or ClientOp.Hello))
        {
            // Whether the client is still in a room after a leave is the worker's to say.
            if (op == ClientOp.LeaveRoom) connection.AwaitingWorker = true;
            route.Worker.Post(new WorkItem(WorkItemKind.Message, connection, PooledMessage.Copy(data.Span)));
            return;
        }
        try
        {
            _reader.Load(data);
            Handle(connection, (ClientOp)_reader.ReadByte(), _reader);
        }
        catch (CodecException e)
        {
            Close(connection, CloseReason.ProtocolError, "malformed message: " + e.Message);
        }
    }

    /// <summary>Messages that waited for a worker's answer, in order, until one of them has to wait again.</summary>
    private void DispatchHeld(ServerConnection connection)
    {
        while (!connection.AwaitingWorker && connection.Held is { Count: > 0 } held)
        {
            var message = held.Dequeue();
            try
            {
                Dispatch(connection, message.Data);
            }
            finally
            {
                message.Return();
            }
            if (!IsCurrent(connection)) break;
        }
    }

    private void CloseExpiredConnections()
    {
        var now = _clock.Seconds;
        if (now < _nextExpiryCheck) return;
        _nextExpiryCheck = now + ExpiryCheckSeconds;
        // The common case (nobody expired) must not allocate.
        List<ServerConnection>? expired = null;
        foreach (var connection in _connections.Values)
        {
            var late = connection.SaidHello
                ? now - connection.LastHeard > _settings.ConnectionTimeoutSeconds
                : now - connection.OpenedAt > _settings.HelloTimeoutSeconds;
            if (late) (expired ??= []).Add(connection);
        }
        if (expired is null) return;
        foreach (var connection in expired) Close(connection, CloseReason.Timeout, connection.SaidHello ? "silent for too long" : "no hello in time");
    }

    private void Close(ServerConnection connection, CloseReason reason, string why)
    {
        _log.Warning($"Closing {connection.Describe()}: {why}.");
        _transport.Close(connection.Id, (byte)reason);
        Drop(connection.Id, "closed");
    }

    private void Drop(int id, string how, bool workerKnows = false)
    {
        if (!_connections.Remove(id, out var connection)) return;
        // Closed before the worker hears it is gone, so that nothing arriving can follow that news.
        _arrivals.Forget(id);
        if (connection.SaidHello) _players--;
        if (connection.Route is { } route)
        {
            if (!workerKnows) route.Worker.Post(new WorkItem(WorkItemKind.Gone, connection));
            Vacate(route);
            connection.Route = null;
        }
        connection.Region?.Watchers.Remove(connection);
        while (connection.Held is { Count: > 0 } held) held.Dequeue().Return();
        _log.Info($"Connection {id} {how}.");
    }

    private void Handle(ServerConnection connection, ClientOp op, NetReader reader)
    {
        if (op == ClientOp.Hello)
        {
            HandleHello(connection, reader);
            return;
        }
        if (!connection.SaidHello) throw new CodecException($"{op} before hello.");
        switch (op)
        {
            case ClientOp.Ping: HandlePing(connection, reader); break;
            case ClientOp.JoinLobby: reader.EnsureEnd(); JoinLobby(connection); break;
            case ClientOp.LeaveLobby: reader.EnsureEnd(); LeaveLobby(connection); break;
            case ClientOp.EnterRoom: HandleEnterRoom(connection, EnterRequest.Read(reader)); break;
            // Outside a room every room message is refused, or only renames the player.
            default: _lobbyHandler.Handle(connection, op, reader); break;
        }
    }

    private void HandleHello(ServerConnection connection, NetReader reader)
    {
        var version = reader.ReadByte();
        var region = reader.ReadString(ProtocolLimits.MaxRegion);
        var nickname = reader.ReadString(ProtocolLimits.MaxNickname);
        reader.EnsureEnd();
        if (connection.SaidHello) throw new CodecException("Second hello.");
        if (version != ProtocolLimits.Version) throw new CodecException($"Protocol version {version} is not {ProtocolLimits.Version}.");
        if (!_regions.TryGetValue(region, out var lobby))
        {
            Close(connection, CloseReason.InvalidRegion, $"unknown region '{region}'");
            return;
        }
        if (_players >= _settings.MaxPlayers)
        {
            Close(connection, CloseReason.ServerFull, $"the server is full ({_players} players)");
            return;
        }
        connection.Region = lobby;
        _players++;
        connection.Nickname = nickname;
        _log.Info($"Connection {connection.Id} authenticated in region '{region}' as '{nickname}'.");
        _lobbyHandler.Send(connection, _lobbyHandler.Messages.Welcome(ServerTime, region));
    }

    private void HandlePing(ServerConnection connection, NetReader reader)
    {
        var clientTime = reader.ReadDouble();
        reader.EnsureEnd();
        _lobbyHandler.Send(connection, _lobbyHandler.Messages.Pong(clientTime, ServerTime));
    }

    private void JoinLobby(ServerConnection connection)
    {
        var region = connection.Region!;
        connection.InLobby = true;
        region.Watchers.Add(connection);
        SendRoomList(connection, ServerOp.LobbyJoined);
    }

    private void LeaveLobby(ServerConnection connection)
    {
        if (!connection.InLobby) return;
        connection.InLobby = false;
        connection.Region!.Watchers.Remove(connection);
        _lobbyHandler.Send(connection, _lobbyHandler.Messages.Simple(ServerOp.LobbyLeft));
    }

    /// <summary>
    /// Decides which room an entry goes to, creating it when asked: only this thread creates and
    /// removes rooms, so two clients joining or creating one name at once always meet in one room.
    /// Whether a room that exists has a free seat is for its worker to say, which alone seats players.
    /// </summary>
    private void HandleEnterRoom(ServerConnection connection, EnterRequest request)
    {
        if (request.Name.Length == 0)
        {
            _lobbyHandler.Refuse(connection, ClientOp.EnterRoom, ErrorCode.InvalidRequest, "empty room name");
            return;
        }
        connection.Properties = request.PlayerProperties;
        connection.PropertyBytes = _budget.Measure(connection.Properties);
        var region = connection.Region!;
        var exists = region.Rooms.TryGetValue(request.Name, out var entry);
        if (request.Mode == EnterMode.Create && exists)
        {
            FailEntry(connection, true, ErrorCode.GameExists, "A game with this name exists.", request.Name);
            return;
        }
        if (request.Mode == EnterMode.Join && !exists)
        {
            FailEntry(connection, false, ErrorCode.GameNotFound, "Game does not exist.", request.Name);
            return;
        }
        var created = entry is null;
        if (entry is null)
        {
            var initialBytes = _budget.Measure(request.Options.CustomProperties!);
            if ((_budget.Refusal(initialBytes, 0, 0) ?? _budget.Refusal(connection.PropertyBytes, 0, initialBytes)) is { } tooLarge)
            {
                FailEntry(connection, true, ErrorCode.PropertiesTooLarge, tooLarge, request.Name);
                return;
            }
            var room = new ServerRoom(region.Name, request.Name, request.Options) { PropertyBytes = initialBytes };
            var worker = _workers.MinBy(w => w.RoomCount)!;
            worker.RoomCount++;
            entry = new LobbyRoom(region, room, worker, RoomListing.Of(room));
            region.Rooms.Add(request.Name, entry);
            _log.Info($"Room '{request.Name}' created in region '{region.Name}'.");
        }
        entry.Occupancy++;
        connection.Route = entry;
        connection.AwaitingWorker = true;
        // Out of the lobby's updates while the worker decides; a failed entry sends the whole list again.
        region.Watchers.Remove(connection);
        entry.Worker.Post(new WorkItem(WorkItemKind.Enter, connection, Room: entry.Room, Request: request, Created: created));
    }

    private void FailEntry(ServerConnection connection, bool creating, short code, string message, string name)
    {
        _log.Info($"{connection.Describe()} could not enter '{name}': {message}");
        _lobbyHandler.Send(connection, _lobbyHandler.Messages.EnterFailed(creating, code, message));
        if (connection.InLobby) SendRoomList(connection, ServerOp.RoomListUpdate);
    }

    private bool HandleNotices()
    {
        var any = false;
        while (_notices.TryDequeue(out var notice))
        {
            any = true;
            switch (notice.Kind)
            {
                case FrontNoticeKind.Seated: Seated(notice.Connection!); break;
                case FrontNoticeKind.Released: Released(notice.Connection!, entryFailed: false); break;
                case FrontNoticeKind.EntryFailed: Released(notice.Connection!, entryFailed: true); break;
                case FrontNoticeKind.Kicked:
                    if (IsCurrent(notice.Connection!)) Drop(notice.Connection!.Id, "closed", workerKnows: true);
                    break;
                case FrontNoticeKind.Listing: List(notice.Room!, notice.Listing!); break;
            }
        }
        return any;
    }

    private void Seated(ServerConnection connection)
    {
        if (!IsCurrent(connection)) return;
        connection.InLobby = false;
        connection.AwaitingWorker = false;
        DispatchHeld(connection);
        OpenArrivalRoute(connection);
    }

    private void Released(ServerConnection connection, bool entryFailed)
    {
        if (!IsCurrent(connection)) return;
        Vacate(connection.Route!);
        connection.Route = null;
        connection.AwaitingWorker = false;
        if (entryFailed && connection.InLobby)
        {
            connection.Region!.Watchers.Add(connection);
            SendRoomList(connection, ServerOp.RoomListUpdate);
        }
        DispatchHeld(connection);
    }

    /// <summary>Still open: a worker's news may come after the connection closed, and its id may belong to a new one by then.</summary>
    private bool IsCurrent(ServerConnection connection) =>
        _connections.TryGetValue(connection.Id, out var current) && current == connection;

    /// <summary>One connection fewer in or on its way into a room; the last one out closes it.</summary>
    private void Vacate(LobbyRoom entry)
    {
        if (--entry.Occupancy > 0) return;
        entry.Region.Rooms.Remove(entry.Room.Name);
        entry.Worker.RoomCount--;
        _log.Info($"Room '{entry.Room.Name}' closed: empty.");
        if (entry.Listing.Listed) Publish(entry.Region, _lobbyHandler.Messages.RoomRemoved(entry.Room.Name));
    }

    private void List(ServerRoom room, RoomListing listing)
    {
        // A listing can come after its room has closed, perhaps with a new room of its name open.
        if (!_regions[room.Region].Rooms.TryGetValue(room.Name, out var entry) || entry.Room != room) return;
        var wasListed = entry.Listing.Listed;
        entry.Listing = listing;
        if (listing.Listed) Publish(entry.Region, _lobbyHandler.Messages.RoomListUpdate(listing));
        else if (wasListed) Publish(entry.Region, _lobbyHandler.Messages.RoomRemoved(listing.Name));
    }

    private void SendRoomList(ServerConnection connection, ServerOp op)
    {
        var listings = connection.Region!.Rooms.Values.Select(r => r.Listing).Where(l => l.Listed);
        foreach (var message in _lobbyHandler.Messages.RoomList(op, listings)) _lobbyHandler.Send(connection, message);
    }

    private void Publish(RegionLobby region, byte[] message)
    {
        foreach (var watcher in region.Watchers) _lobbyHandler.Send(watcher, message);
    }
}
