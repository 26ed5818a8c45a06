namespace Velkor.Net;

/// <summary>
/// The networking service's server: one process playing name, master and game roles for the
/// configured regions. Transport-agnostic and single-threaded: its owner calls <see cref="Poll"/>
/// from one loop. Every message is untrusted: a malformed one closes that connection only,
/// a refused one is answered with an error and logged.
/// </summary>
public sealed class NetServer : IDisposable
{
    private readonly IServerTransport _transport;
    private readonly INetClock _clock;
    private readonly INetLog _log;
    private readonly ServerSettings _settings;
    private readonly double _startSeconds;
    private readonly Dictionary<int, ServerConnection> _connections = [];
    private readonly Dictionary<string, RegionLobby> _regions = new(StringComparer.Ordinal);
    private readonly ServerMessages _messages;
    private readonly PropertyBudget _budget;
    private readonly NetReader _reader;
    private int _players;

    public NetServer(IServerTransport transport, INetClock clock, ServerSettings? settings = null, INetLog? log = null)
    {
        _transport = transport;
        _clock = clock;
        _settings = settings ?? new ServerSettings();
        _log = log ?? new NullNetLog();
        _startSeconds = clock.Seconds;
        _messages = new ServerMessages(_settings.Limits);
        _budget = new PropertyBudget(_settings);
        _reader = new NetReader(ReadOnlyMemory<byte>.Empty, _settings.Limits);
        foreach (var region in _settings.Regions) _regions[region] = new RegionLobby(region);
    }

    /// <summary>Shared time: seconds since the server started.</summary>
    public double ServerTime => _clock.Seconds - _startSeconds;

    public int ConnectionCount => _connections.Count;

    /// <summary>Connections that said hello: what the player limit counts.</summary>
    public int PlayerCount => _players;

    /// <summary>Connections still waiting to say hello.</summary>
    public int PendingCount => _connections.Count - _players;

    /// <summary>
    /// Handles everything the transport has received, then closes connections that went silent
    /// or did not say hello in time.
    /// </summary>
    public void Poll()
    {
        while (_transport.TryReceive(out var transportEvent))
        {
            switch (transportEvent.Kind)
            {
                case TransportEventKind.Connected: Accept(transportEvent.ConnectionId); break;
                case TransportEventKind.Data: Receive(transportEvent.ConnectionId, transportEvent.Data); break;
                case TransportEventKind.Disconnected: Drop(transportEvent.ConnectionId, "disconnected"); break;
            }
        }
        CloseExpiredConnections();
    }

    public void Dispose()
    {
        foreach (var connection in _connections.Values.ToList()) Close(connection, CloseReason.Shutdown, "server shutting down");
        _transport.Dispose();
    }

    private void Accept(int id)
    {
        if (PendingCount >= _settings.MaxPendingConnections)
        {
            _log.Warning($"Refused connection {id}: {PendingCount} connections are waiting to say hello.");
            _transport.Close(id, (byte)CloseReason.ServerFull);
            return;
        }
        _connections[id] = new ServerConnection(id, _clock.Seconds);
        _log.Info($"Connection {id} opened.");
    }

    private void Receive(int id, ReadOnlyMemory<byte> data)
    {
        if (!_connections.TryGetValue(id, out var connection)) return;
        connection.LastHeard = _clock.Seconds;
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

    private void CloseExpiredConnections()
    {
        // Runs every poll, so the common case (nobody expired) must not allocate.
        var now = _clock.Seconds;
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

    private void Drop(int id, string how)
    {
        if (!_connections.Remove(id, out var connection)) return;
        if (connection.SaidHello) _players--;
        if (connection.Room is not null) RemoveFromRoom(connection);
        connection.Region?.Watchers.Remove(connection);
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
            case ClientOp.EnterRoom: HandleEnterRoom(connection, reader); break;
            case ClientOp.LeaveRoom: reader.EnsureEnd(); HandleLeaveRoom(connection); break;
            case ClientOp.SetNickname: HandleSetNickname(connection, reader); break;
            case ClientOp.SetProperties: HandleSetProperties(connection, reader); break;
            case ClientOp.SetRoomFlags: HandleSetRoomFlags(connection, reader); break;
            case ClientOp.SetMaster: HandleSetMaster(connection, reader); break;
            case ClientOp.RaiseEvent: HandleRaiseEvent(connection, reader); break;
            case ClientOp.RemoteCall: HandleRemoteCall(connection, reader); break;
            case ClientOp.Instantiate: HandleInstantiate(connection, reader); break;
            case ClientOp.Destroy: HandleDestroy(connection, reader); break;
            case ClientOp.Stream: HandleStream(connection, reader); break;
            default: throw new CodecException($"Unknown message code {(byte)op}.");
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
        Send(connection, _messages.Welcome(ServerTime, region));
    }

    private void HandlePing(ServerConnection connection, NetReader reader)
    {
        var clientTime = reader.ReadDouble();
        reader.EnsureEnd();
        Send(connection, _messages.Pong(clientTime, ServerTime));
    }

    private void JoinLobby(ServerConnection connection)
    {
        if (connection.Room is not null)
        {
            Refuse(connection, ClientOp.JoinLobby, ErrorCode.NotAllowed, "cannot join the lobby while in a room");
            return;
        }
        var region = connection.Region!;
        connection.InLobby = true;
        region.Watchers.Add(connection);
        foreach (var message in _messages.RoomList(ServerOp.LobbyJoined, ListedRooms(region))) Send(connection, message);
    }

    private void LeaveLobby(ServerConnection connection)
    {
        if (!connection.InLobby) return;
        connection.InLobby = false;
        connection.Region!.Watchers.Remove(connection);
        Send(connection, _messages.Simple(ServerOp.LobbyLeft));
    }

    private void HandleEnterRoom(ServerConnection connection, NetReader reader)
    {
        var mode = (EnterMode)reader.ReadByte();
        var name = reader.ReadString(ProtocolLimits.MaxRoomName);
        var maxPlayers = reader.ReadByte();
        var isOpen = reader.ReadBool();
        var isVisible = reader.ReadBool();
        var properties = ReadPropertyTable(reader);
        var lobbyKeys = new string[reader.ReadCount(2)];
        for (var i = 0; i < lobbyKeys.Length; i++) lobbyKeys[i] = reader.ReadString(ProtocolLimits.MaxPropertyKey);
        var playerProperties = ReadPropertyTable(reader);
        reader.EnsureEnd();
        if (mode is not (EnterMode.JoinOrCreate or EnterMode.Join or EnterMode.Create)) throw new CodecException($"Unknown room mode {(byte)mode}.");
        if (lobbyKeys.Length > ProtocolLimits.MaxLobbyKeys) throw new CodecException("Too many lobby keys.");

        if (connection.Room is not null || name.Length == 0)
        {
            Refuse(connection, ClientOp.EnterRoom, ErrorCode.InvalidRequest, connection.Room is null ? "empty room name" : "already in a room");
            return;
        }
        connection.Properties = WithoutNulls(playerProperties);
        connection.PropertyBytes = _budget.Measure(connection.Properties);
        var region = connection.Region!;
        var exists = region.Rooms.TryGetValue(name, out var room);
        if (mode == EnterMode.Create && exists)
        {
            FailEntry(connection, true, ErrorCode.GameExists, "A game with this name exists.", name);
            return;
        }
        if (mode == EnterMode.Join && !exists)
        {
            FailEntry(connection, false, ErrorCode.GameNotFound, "Game does not exist.", name);
            return;
        }
        if (room is null)
        {
            var initial = WithoutNulls(properties);
            var initialBytes = _budget.Measure(initial);
            if ((_budget.Refusal(initialBytes, 0, 0) ?? _budget.Refusal(connection.PropertyBytes, 0, initialBytes)) is { } tooLarge)
            {
                FailEntry(connection, true, ErrorCode.PropertiesTooLarge, tooLarge, name);
                return;
            }
            room = new ServerRoom(region, name, new RoomOptions
            {
                MaxPlayers = maxPlayers, IsOpen = isOpen, IsVisible = isVisible,
                CustomProperties = initial, LobbyPropertyKeys = lobbyKeys,
            }) { PropertyBytes = initialBytes };
            region.Rooms.Add(name, room);
            _log.Info($"Room '{name}' created in region '{region.Name}'.");
            AddToRoom(connection, room, created: true);
            return;
        }
        if (!room.IsOpen)
        {
            FailEntry(connection, mode == EnterMode.Create, ErrorCode.GameClosed, "Game closed.", name);
            return;
        }
        if (room.Members.Count >= room.MaxPlayers)
        {
            FailEntry(connection, mode == EnterMode.Create, ErrorCode.GameFull, "Game full.", name);
            return;
        }
        if (_budget.Refusal(connection.PropertyBytes, 0, room.TotalPropertyBytes) is { } overBudget)
        {
            FailEntry(connection, mode == EnterMode.Create, ErrorCode.PropertiesTooLarge, overBudget, name);
            return;
        }
        AddToRoom(connection, room, created: false);
    }

    private void FailEntry(ServerConnection connection, bool creating, short code, string message, string name)
    {
        _log.Info($"{connection.Describe()} could not enter '{name}': {message}");
        Send(connection, _messages.EnterFailed(creating, code, message));
        if (!connection.InLobby) return;
        foreach (var list in _messages.RoomList(ServerOp.RoomListUpdate, ListedRooms(connection.Region!))) Send(connection, list);
    }

    private void AddToRoom(ServerConnection connection, ServerRoom room, bool created)
    {
        if (connection.InLobby)
        {
            connection.InLobby = false;
            room.Region.Watchers.Remove(connection);
        }
        connection.Room = room;
        connection.ActorNumber = room.NextActorNumber();
        if (created) room.MasterActor = connection.ActorNumber;
        var entered = _messages.PlayerEntered(connection);
        foreach (var member in room.MemberArray) Send(member, entered);
        room.AddMember(connection);
        Send(connection, _messages.RoomJoined(room, connection.ActorNumber, created));
        foreach (var item in room.Replay) Send(connection, item.Message);
        _log.Info($"{connection.Describe()} joined.");
        PublishRoom(room);
    }

    private void HandleLeaveRoom(ServerConnection connection)
    {
        if (connection.Room is null)
        {
            Refuse(connection, ClientOp.LeaveRoom, ErrorCode.NotInRoom, "not in a room");
            return;
        }
        RemoveFromRoom(connection);
        Send(connection, _messages.Simple(ServerOp.LeftRoom));
    }

    private void RemoveFromRoom(ServerConnection connection)
    {
        var room = connection.Room!;
        var actor = connection.ActorNumber;
        room.RemoveMember(actor);
        connection.Room = null;
        connection.ActorNumber = 0;
        _log.Info($"Actor {actor} left '{room.Name}'.");

        var destroyed = room.Replay.Where(i => i.IsInstantiation && room.OwnerOf(i.ViewId) == actor).Select(i => i.ViewId).ToList();
        room.Replay.RemoveAll(i => room.OwnerOf(i.ViewId) == actor);
        foreach (var viewId in destroyed)
        {
            room.InstantiatedOwners.Remove(viewId);
            Broadcast(room, _messages.Destroy(viewId), except: null);
        }
        Broadcast(room, _messages.PlayerLeft(actor), except: null);

        if (room.Members.Count == 0)
        {
            room.Region.Rooms.Remove(room.Name);
            _log.Info($"Room '{room.Name}' closed: empty.");
            PublishRemoved(room);
            return;
        }
        if (room.MasterActor == actor) SwitchMaster(room, room.Members.Keys.First());
        PublishRoom(room);
    }

    private void SwitchMaster(ServerRoom room, int actor)
    {
        room.MasterActor = actor;
        _log.Info($"Actor {actor} is now master of '{room.Name}'.");
        Broadcast(room, _messages.MasterChanged(actor), except: null);
    }

    private void HandleSetNickname(ServerConnection connection, NetReader reader)
    {
        var nickname = reader.ReadString(ProtocolLimits.MaxNickname);
        reader.EnsureEnd();
        connection.Nickname = nickname;
        if (connection.Room is { } room) Broadcast(room, _messages.Nickname(connection.ActorNumber, nickname), except: null);
    }

    private void HandleSetProperties(ServerConnection connection, NetReader reader)
    {
        var requestId = reader.ReadInt();
        var target = reader.ReadInt();
        var properties = ReadPropertyTable(reader);
        var expected = reader.ReadBool() ? ReadPropertyTable(reader) : null;
        reader.EnsureEnd();

        if (connection.Room is not { } room)
        {
            RefuseProperties(connection, requestId, ErrorCode.NotInRoom, "not in a room");
            return;
        }
        PropertyTable current;
        ServerConnection? owner = null;
        if (target == 0)
        {
            if (properties.ContainsKey(ReservedKeys.CurrentScene) && connection.ActorNumber != room.MasterActor)
            {
                RefuseProperties(connection, requestId, ErrorCode.NotAllowed, "only the master may set the scene");
                return;
            }
            current = room.Properties;
        }
        else
        {
            if (!room.Members.TryGetValue(target, out owner))
            {
                RefuseProperties(connection, requestId, ErrorCode.InvalidRequest, $"no actor {target} in the room");
                return;
            }
            if (target != connection.ActorNumber && connection.ActorNumber != room.MasterActor)
            {
                RefuseProperties(connection, requestId, ErrorCode.NotAllowed, $"may not write the properties of actor {target}");
                return;
            }
            current = owner.Properties;
        }
        if (expected is not null && !Matches(current, expected))
        {
            RefuseProperties(connection, requestId, ErrorCode.ExpectedValuesMismatch, "the expected values do not match");
            return;
        }
        var addedKeys = properties.Count(p => p.Value is not null && !current.ContainsKey(p.Key));
        if (current.Count + addedKeys > ProtocolLimits.MaxPropertiesPerTable)
        {
            RefuseProperties(connection, requestId, ErrorCode.TooManyProperties, "too many properties");
            return;
        }
        var merged = current.Clone();
        merged.ApplyWrite(properties);
        var newBytes = _budget.Measure(merged);
        if (_budget.Refusal(newBytes, owner?.PropertyBytes ?? room.PropertyBytes, room.TotalPropertyBytes) is { } tooLarge)
        {
            RefuseProperties(connection, requestId, ErrorCode.PropertiesTooLarge, tooLarge);
            return;
        }
        // Encoded first: a write too large to echo closes its sender and must leave nothing changed.
        var changed = _messages.PropertiesChanged(target, StampOf(connection, room), requestId, properties);
        current.ApplyWrite(properties);
        if (owner is null) room.PropertyBytes = newBytes;
        else owner.PropertyBytes = newBytes;
        Broadcast(room, changed, except: null);
        if (target == 0 && properties.Keys.Any(k => room.LobbyKeys.Contains(k))) PublishRoom(room);
    }

    private static bool Matches(PropertyTable current, PropertyTable expected)
    {
        foreach (var (key, value) in expected)
        {
            var present = current.TryGetValue(key, out var actual);
            if (value is null ? present : !present || !ValueEquality.AreEqual(actual, value)) return false;
        }
        return true;
    }

    private void HandleSetRoomFlags(ServerConnection connection, NetReader reader)
    {
        var mask = reader.ReadByte();
        var isOpen = reader.ReadBool();
        var isVisible = reader.ReadBool();
        var maxPlayers = reader.ReadByte();
        reader.EnsureEnd();
        if (connection.Room is not { } room || connection.ActorNumber != room.MasterActor)
        {
            Refuse(connection, ClientOp.SetRoomFlags, ErrorCode.NotAllowed, "only the master may change the room flags");
            return;
        }
        var wasListed = room.Listed;
        if ((mask & RoomFlagMask.Open) != 0) room.IsOpen = isOpen;
        if ((mask & RoomFlagMask.Visible) != 0) room.IsVisible = isVisible;
        if ((mask & RoomFlagMask.MaxPlayers) != 0) room.MaxPlayers = maxPlayers == 0 ? byte.MaxValue : maxPlayers;
        Broadcast(room, _messages.RoomFlags(room), except: null);
        if (wasListed && !room.Listed) PublishRemoved(room);
        else PublishRoom(room);
    }

    private void HandleSetMaster(ServerConnection connection, NetReader reader)
    {
        var actor = reader.ReadInt();
        reader.EnsureEnd();
        if (connection.Room is not { } room || !room.Members.ContainsKey(actor))
        {
            Refuse(connection, ClientOp.SetMaster, ErrorCode.InvalidRequest, $"no actor {actor} in the room");
            return;
        }
        var fromMaster = connection.ActorNumber == room.MasterActor;
        var masterSilent = !room.Members.TryGetValue(room.MasterActor, out var master)
            || _clock.Seconds - master.LastHeard >= _settings.MasterSilenceSeconds;
        if (!fromMaster && !masterSilent)
        {
            Refuse(connection, ClientOp.SetMaster, ErrorCode.NotAllowed, "the master is alive");
            return;
        }
        if (actor != room.MasterActor) SwitchMaster(room, actor);
    }

    private void HandleRaiseEvent(ServerConnection connection, NetReader reader)
    {
        var code = reader.ReadByte();
        var receivers = (EventReceivers)reader.ReadByte();
        var reliable = reader.ReadBool();
        var targets = new int[reader.ReadCount(4)];
        for (var i = 0; i < targets.Length; i++) targets[i] = reader.ReadInt();
        var content = reader.ReadValue();
        reader.EnsureEnd();
        if (receivers is not (EventReceivers.Others or EventReceivers.All or EventReceivers.Targets)) throw new CodecException($"Unknown receivers {(byte)receivers}.");
        if (connection.Room is not { } room)
        {
            Refuse(connection, ClientOp.RaiseEvent, ErrorCode.NotInRoom, "not in a room");
            return;
        }
        var message = _messages.Event(code, StampOf(connection, room), content);
        var delivery = reliable ? Delivery.ReliableOrdered : Delivery.UnreliableSequenced;
        switch (receivers)
        {
            case EventReceivers.Others: Broadcast(room, message, connection, delivery); break;
            case EventReceivers.All: Broadcast(room, message, null, delivery); break;
            default:
                foreach (var actor in targets.Distinct())
                    if (room.Members.TryGetValue(actor, out var member)) Send(member, message, delivery);
                break;
        }
    }

    private void HandleRemoteCall(ServerConnection connection, NetReader reader)
    {
        var viewId = reader.ReadInt();
        var method = reader.ReadString(ProtocolLimits.MaxMethodName);
        var target = (RemoteCallTarget)reader.ReadByte();
        var sentTime = reader.ReadDouble();
        var args = reader.ReadValueArray();
        reader.EnsureEnd();
        if (target > RemoteCallTarget.AllBufferedViaServer) throw new CodecException($"Unknown call target {(byte)target}.");
        if (connection.Room is not { } room)
        {
            Refuse(connection, ClientOp.RemoteCall, ErrorCode.NotInRoom, "not in a room");
            return;
        }
        if (viewId <= 0 || method.Length == 0)
        {
            Refuse(connection, ClientOp.RemoteCall, ErrorCode.InvalidRequest, "invalid view or method");
            return;
        }
        var buffered = target is RemoteCallTarget.AllBuffered or RemoteCallTarget.OthersBuffered or RemoteCallTarget.AllBufferedViaServer;
        if (buffered && room.Replay.Count >= _settings.MaxReplayItemsPerRoom)
        {
            Refuse(connection, ClientOp.RemoteCall, ErrorCode.TooManyBuffered, "the room keeps too many buffered messages");
            return;
        }
        var message = _messages.RemoteCall(viewId, method, StampOf(connection, room), sentTime, args);
        var viaServer = target is RemoteCallTarget.AllViaServer or RemoteCallTarget.AllBufferedViaServer;
        Broadcast(room, message, viaServer ? null : connection);
        if (buffered) room.Replay.Add(new ReplayItem(viewId, false, message));
    }

    private void HandleInstantiate(ServerConnection connection, NetReader reader)
    {
        var viewId = reader.ReadInt();
        var template = reader.ReadString(ProtocolLimits.MaxTemplateName);
        var position = reader.ReadVector3();
        var rotation = reader.ReadQuaternion();
        var data = reader.ReadBool() ? reader.ReadValueArray() : null;
        reader.EnsureEnd();
        if (connection.Room is not { } room)
        {
            Refuse(connection, ClientOp.Instantiate, ErrorCode.NotInRoom, "not in a room");
            return;
        }
        var actor = connection.ActorNumber;
        var sceneObject = viewId is > 0 and < ProtocolLimits.ViewIdsPerActor;
        var inOwnRange = viewId / ProtocolLimits.ViewIdsPerActor == actor && viewId % ProtocolLimits.ViewIdsPerActor != 0;
        if (!(inOwnRange || (sceneObject && actor == room.MasterActor)) || room.InstantiatedOwners.ContainsKey(viewId) || template.Length == 0)
        {
            Refuse(connection, ClientOp.Instantiate, ErrorCode.NotAllowed, $"may not create view {viewId}");
            return;
        }
        if (room.Replay.Count >= _settings.MaxReplayItemsPerRoom)
        {
            Refuse(connection, ClientOp.Instantiate, ErrorCode.TooManyBuffered, "the room keeps too many objects");
            return;
        }
        // Encoded first: a record too large to relay closes its sender and must leave no view behind.
        var message = _messages.Instantiate(new InstantiationRecord(viewId, StampOf(connection, room), template, position, rotation, data));
        room.InstantiatedOwners[viewId] = sceneObject ? 0 : actor;
        room.Replay.Add(new ReplayItem(viewId, true, message));
        Broadcast(room, message, connection);
    }

    private void HandleDestroy(ServerConnection connection, NetReader reader)
    {
        var viewId = reader.ReadInt();
        reader.EnsureEnd();
        if (connection.Room is not { } room)
        {
            Refuse(connection, ClientOp.Destroy, ErrorCode.NotInRoom, "not in a room");
            return;
        }
        if (!room.Controls(connection.ActorNumber, viewId) && connection.ActorNumber != room.MasterActor)
        {
            Refuse(connection, ClientOp.Destroy, ErrorCode.NotAllowed, $"may not destroy view {viewId}");
            return;
        }
        room.Replay.RemoveAll(i => i.ViewId == viewId);
        room.InstantiatedOwners.Remove(viewId);
        Broadcast(room, _messages.Destroy(viewId), connection);
    }

    private void HandleStream(ServerConnection connection, NetReader reader)
    {
        var viewId = reader.ReadInt();
        var sentTime = reader.ReadDouble();
        var data = reader.ReadBytesAsSpan();
        reader.EnsureEnd();
        if (connection.Room is not { } room) return;
        if (!room.Controls(connection.ActorNumber, viewId))
        {
            _log.Warning($"Dropped a stream of view {viewId} from {connection.Describe()}: not its view.");
            return;
        }
        Broadcast(room, _messages.Stream(viewId, connection.ActorNumber, sentTime, data), connection, Delivery.UnreliableSequenced);
    }

    /// <summary>The sender as the server sees it now; kept in the message, so a replay tells who was master when it was sent.</summary>
    private static SenderStamp StampOf(ServerConnection connection, ServerRoom room) =>
        new(connection.ActorNumber, connection.ActorNumber == room.MasterActor);

    private PropertyTable ReadPropertyTable(NetReader reader)
    {
        var table = reader.ReadTable();
        if (table.Count > ProtocolLimits.MaxPropertiesPerTable) throw new CodecException("Too many properties in one write.");
        foreach (var key in table.Keys)
            if (key.Length is 0 or > ProtocolLimits.MaxPropertyKey) throw new CodecException("Invalid property key.");
        return table;
    }

    private static PropertyTable WithoutNulls(PropertyTable table) => new(table.Where(p => p.Value is not null));

    private static IEnumerable<ServerRoom> ListedRooms(RegionLobby region) => region.Rooms.Values.Where(r => r.Listed);

    private void PublishRoom(ServerRoom room)
    {
        if (!room.Listed || room.Region.Watchers.Count == 0) return;
        var message = _messages.RoomListUpdate(room);
        foreach (var watcher in room.Region.Watchers) Send(watcher, message);
    }

    private void PublishRemoved(ServerRoom room)
    {
        if (room.Region.Watchers.Count == 0) return;
        var message = _messages.RoomRemoved(room.Name);
        foreach (var watcher in room.Region.Watchers) Send(watcher, message);
    }

    private void Refuse(ServerConnection connection, ClientOp op, short code, string message)
    {
        _log.Warning($"Refused {op} from {connection.Describe()}: {message}.");
        Send(connection, _messages.Error(op, code, message));
    }

    private void RefuseProperties(ServerConnection connection, int requestId, short code, string message)
    {
        _log.Warning($"Refused a property write from {connection.Describe()}: {message}.");
        Send(connection, _messages.PropertiesRefused(requestId, code, message));
    }

    private void Broadcast(ServerRoom room, ReadOnlySpan<byte> message, ServerConnection? except, Delivery delivery = Delivery.ReliableOrdered)
    {
        foreach (var member in room.MemberArray)
            if (member != except) Send(member, message, delivery);
    }

    private void Send(ServerConnection connection, ReadOnlySpan<byte> message, Delivery delivery = Delivery.ReliableOrdered) =>
        _transport.Send(connection.Id, message, delivery);
}
