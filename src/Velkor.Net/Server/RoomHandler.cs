/*
 * Turns each decoded client message into a change of room state and messages to the members it
 * concerns. Handle picks a handler by op code; the handlers read their message to its end before
 * they change anything, so a malformed one throws CodecException with the room untouched, while a
 * well-formed but disallowed one is mostly answered with a refusal. Connections arrive through
 * Enter and go through RemoveFromRoom, and notify reports seating, release and listing changes
 * back to the lobby. Room state and the target set are used without locks, so one instance must
 * not run on two threads at once.
 */
namespace Velkor.Net;

/// <summary>
/// Handles the messages of connections in rooms: seating, leaving, properties, flags, the
/// master, events, calls, objects and streams. Each room worker has its own (with its own
/// encoder), so rooms on different workers run side by side; the lobby has one too, for
/// connections outside any room, where every room message is refused.
/// </summary>
internal sealed class RoomHandler(IServerTransport transport, INetClock clock, ServerSettings settings, INetLog log, Action<FrontNotice> notify)
{
    private readonly ServerMessages _messages = new(settings.Limits);
    private readonly PropertyBudget _budget = new(settings);
    /// <summary>
    /// Scratch space for HandleRaiseEvent, cleared at the start of each use. Being a set, it
    /// delivers an event once to an actor the sender listed twice.
    /// </summary>
    private readonly HashSet<int> _targets = [];

    public ServerMessages Messages => _messages;

    public void Handle(ServerConnection connection, ClientOp op, NetReader reader)
    {
        switch (op)
        {
            // Leaving carries no fields, so the end check stands here; the other handlers make it
            // themselves after their last field.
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

    /// <summary>Seats a connection the lobby sent to this room, unless the room is closed, full or out of property room.</summary>
    public void Enter(ServerConnection connection, ServerRoom room, EnterRequest request, bool created)
    {
        var creating = request.Mode == EnterMode.Create;
        // The first failing test gives the reason, and null means the connection may enter. With
        // MaxPlayers 4, a fourth player finds 3 members and gets in, while a fifth finds 4 and is
        // refused. The budget test passes 0 as the old size because the newcomer's table replaces
        // none in this room. A room just created for this connection skips the tests.
        var refusal = created ? null
            : !room.IsOpen ? (ErrorCode.GameClosed, "Game closed.")
            : room.Members.Count >= room.MaxPlayers ? (ErrorCode.GameFull, "Game full.")
            : _budget.Refusal(connection.PropertyBytes, 0, room.TotalPropertyBytes) is { } overBudget ? (ErrorCode.PropertiesTooLarge, overBudget)
            : ((short, string)?)null;
        if (refusal is var (code, message))
        {
            log.Info($"{connection.Describe()} could not enter '{room.Name}': {message}");
            Send(connection, _messages.EnterFailed(creating, code, message));
            notify(new FrontNotice(FrontNoticeKind.EntryFailed, connection));
            return;
        }
        AddToRoom(connection, room, created);
        // Goes out after the listing that AddToRoom publishes. A refused entry reports EntryFailed
        // instead, so the lobby hears of either outcome.
        notify(new FrontNotice(FrontNoticeKind.Seated, connection));
    }

    /// <summary>Takes a connection out of its room (it left, was dropped or was closed), telling the others and handing mastership on.</summary>
    public void RemoveFromRoom(ServerConnection connection)
    {
        // The connection must be in a room; HandleLeaveRoom tests that before calling. Room and
        // number are copied first because both are cleared below, yet the ownership tests and the
        // messages to the others still need them.
        var room = connection.Room!;
        var actor = connection.ActorNumber;
        room.RemoveMember(actor);
        connection.Room = null;
        connection.ActorNumber = 0;
        log.Info($"Actor {actor} left '{room.Name}'.");

        // ToList runs the query now. Left lazy, it would run after the RemoveAll below and find
        // nothing to destroy.
        var destroyed = room.Replay.Where(i => i.IsInstantiation && room.OwnerOf(i.ViewId) == actor).Select(i => i.ViewId).ToList();
        // The test is who owns the view, not who sent the message: calls that others buffered on
        // the leaver's views go too, while the leaver's own calls on views of other actors stay
        // for later joiners.
        room.Replay.RemoveAll(i => room.OwnerOf(i.ViewId) == actor);
        foreach (var viewId in destroyed)
        {
            room.InstantiatedOwners.Remove(viewId);
            Broadcast(room, _messages.Destroy(viewId), except: null);
        }
        // Sent after the Destroy messages and before any change of master, so clients lose the
        // leaver's objects first, then the player, then learn who leads.
        Broadcast(room, _messages.PlayerLeft(actor), except: null);
        // With nobody left there is no one to lead and no listing is published. MasterActor keeps
        // the departed number until AddToRoom gives it to the next one in.
        if (room.Members.Count == 0) return;
        if (room.MasterActor == actor) SwitchMaster(room, room.Members.Keys.First());
        Publish(room);
    }

    /// <summary>
    /// Answers the sender and changes no state. The log line adds its own full stop, so pass the
    /// message without one.
    /// </summary>
    public void Refuse(ServerConnection connection, ClientOp op, short code, string message)
    {
        log.Warning($"Refused {op} from {connection.Describe()}: {message}.");
        Send(connection, _messages.Error(op, code, message));
    }

    public void Send(ServerConnection connection, ReadOnlySpan<byte> message, Delivery delivery = Delivery.ReliableOrdered) =>
        transport.Send(connection.Id, message, delivery);

    /// <summary>
    /// Bad counts or key lengths throw instead of being refused, as they break the protocol itself.
    /// Null values are let through, because Matches reads a null as "this key must be absent" and a
    /// write may carry them too.
    /// </summary>
    public static PropertyTable ReadPropertyTable(NetReader reader)
    {
        var table = reader.ReadTable();
        if (table.Count > ProtocolLimits.MaxPropertiesPerTable) throw new CodecException("Too many properties in one write.");
        foreach (var key in table.Keys)
            if (key.Length is 0 or > ProtocolLimits.MaxPropertyKey) throw new CodecException("Invalid property key.");
        return table;
    }

    /// <summary>
    /// Builds a new table and leaves the argument as it was: a = 1, b = null gives a table with a
    /// alone.
    /// </summary>
    public static PropertyTable WithoutNulls(PropertyTable table) => new(table.Where(p => p.Value is not null));

    private void AddToRoom(ServerConnection connection, ServerRoom room, bool created)
    {
        connection.Room = room;
        // Assigned before anything is encoded, since both the entry notice and the join snapshot
        // are built from it.
        connection.ActorNumber = room.NextActorNumber();
        // A room its last member left while this entry was on its way is still this room: whoever comes first leads it.
        if (created || room.Members.Count == 0) room.MasterActor = connection.ActorNumber;
        var entered = _messages.PlayerEntered(connection);
        // Runs before AddMember, so the newcomer gets no notice of its own entry; it learns of the
        // room from RoomJoined, built once it is a member.
        foreach (var member in room.MemberArray) Send(member, entered);
        room.AddMember(connection);
        Send(connection, _messages.RoomJoined(room, connection.ActorNumber, created));
        // Goes out behind the snapshot in the order the room stored the items, so a call buffered
        // after its view was instantiated also arrives after it.
        foreach (var item in room.Replay) Send(connection, item.Message);
        log.Info($"{connection.Describe()} joined.");
        Publish(room);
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
        // Comes last, so that LeftRoom is handed to the transport before anything the lobby sends
        // in response to this notice.
        notify(new FrontNotice(FrontNoticeKind.Released, connection));
    }

    /// <summary>
    /// Does not check that the actor is a member; both callers pass one taken from or found in
    /// Members.
    /// </summary>
    private void SwitchMaster(ServerRoom room, int actor)
    {
        room.MasterActor = actor;
        log.Info($"Actor {actor} is now master of '{room.Name}'.");
        Broadcast(room, _messages.MasterChanged(actor), except: null);
    }

    /// <summary>
    /// Also accepted outside a room, where the name is just stored. In a room the sender gets the
    /// broadcast as well.
    /// </summary>
    private void HandleSetNickname(ServerConnection connection, NetReader reader)
    {
        var nickname = reader.ReadString(ProtocolLimits.MaxNickname);
        reader.EnsureEnd();
        connection.Nickname = nickname;
        if (connection.Room is { } room) Broadcast(room, _messages.Nickname(connection.ActorNumber, nickname), except: null);
    }

    /// <summary>
    /// Writes the room's table when target is 0, otherwise that of the actor with that number. The
    /// tests run in the order membership, permission, expected values, key count, size; the first
    /// to fail answers with the request's id and leaves the tables as they were.
    /// </summary>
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
            // Other room keys may be written by any member; this one is kept for the master.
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
            // Players write their own table, and the master may write anyone's.
            if (target != connection.ActorNumber && connection.ActorNumber != room.MasterActor)
            {
                RefuseProperties(connection, requestId, ErrorCode.NotAllowed, $"may not write the properties of actor {target}");
                return;
            }
            current = owner.Properties;
        }
        // Makes the write a compare-and-set. If two players both expect turn = 1 and write turn =
        // 2, the first succeeds and the second, handled after it, finds 2 and is refused.
        if (expected is not null && !Matches(current, expected))
        {
            RefuseProperties(connection, requestId, ErrorCode.ExpectedValuesMismatch, "the expected values do not match");
            return;
        }
        // Counts keys that are new and not null. With a, b and c present, writing a = 5, b = null,
        // d = 1 counts d alone, giving 3 + 1 = 4; the nulled b earns no credit.
        var addedKeys = properties.Count(p => p.Value is not null && !current.ContainsKey(p.Key));
        if (current.Count + addedKeys > ProtocolLimits.MaxPropertiesPerTable)
        {
            RefuseProperties(connection, requestId, ErrorCode.TooManyProperties, "too many properties");
            return;
        }
        // Tried on a clone, because the limit applies to the whole table after the write, and a
        // refusal must leave the live one alone.
        var merged = current.Clone();
        merged.ApplyWrite(properties);
        var newBytes = _budget.Measure(merged);
        // The old size is taken out of the room's total before the new one is added: a total of
        // 900 with a table growing from 100 to 150 is tested as 950.
        if (_budget.Refusal(newBytes, owner?.PropertyBytes ?? room.PropertyBytes, room.TotalPropertyBytes) is { } tooLarge)
        {
            RefuseProperties(connection, requestId, ErrorCode.PropertiesTooLarge, tooLarge);
            return;
        }
        // Encoded first: a write too large to echo closes its sender and must leave nothing changed.
        var changed = _messages.PropertiesChanged(target, StampOf(connection, room), requestId, properties);
        current.ApplyWrite(properties);
        // Must follow every change to the table: the next write passes this figure as the old
        // size, and Enter tests a player's figure against the room's budget.
        if (owner is null) room.PropertyBytes = newBytes;
        else owner.PropertyBytes = newBytes;
        // The sender is included and can recognise its own write by the request id.
        Broadcast(room, changed, except: null);
        // Other keys do not concern the lobby, so writing them publishes no listing.
        if (target == 0 && properties.Keys.Any(k => room.LobbyKeys.Contains(k))) Publish(room);
    }

    /// <summary>
    /// Looks at the expected keys alone, so an empty table matches anything. A null asks for
    /// absence: winner = null holds while there is no winner key, whereas turn = 3 fails if turn is
    /// missing or differs.
    /// </summary>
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
        // The message carries all three values whatever the mask says; a value whose bit is unset
        // is read and ignored.
        if ((mask & RoomFlagMask.Open) != 0) room.IsOpen = isOpen;
        if ((mask & RoomFlagMask.Visible) != 0) room.IsVisible = isVisible;
        // Zero becomes 255, the most a byte can hold. Lowering the limit removes nobody: with 8
        // members and a new limit of 4, Enter refuses newcomers until 3 remain.
        if ((mask & RoomFlagMask.MaxPlayers) != 0) room.MaxPlayers = maxPlayers == 0 ? byte.MaxValue : maxPlayers;
        Broadcast(room, _messages.RoomFlags(room), except: null);
        Publish(room);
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
        // Lets any member replace a master that has gone quiet or is no longer in the room. With a
        // setting of 10 seconds, a master last heard at 50 counts as silent from 60 on.
        var masterSilent = !room.Members.TryGetValue(room.MasterActor, out var master)
            || clock.Seconds - master.LastHeard >= settings.MasterSilenceSeconds;
        if (!fromMaster && !masterSilent)
        {
            Refuse(connection, ClientOp.SetMaster, ErrorCode.NotAllowed, "the master is alive");
            return;
        }
        // Naming the present master is accepted without any message.
        if (actor != room.MasterActor) SwitchMaster(room, actor);
    }

    private void HandleRaiseEvent(ServerConnection connection, NetReader reader)
    {
        var code = reader.ReadByte();
        var receivers = (EventReceivers)reader.ReadByte();
        var reliable = reader.ReadBool();
        // Targets go into a set kept for the purpose, and the content is passed on as it came:
        // relaying an event allocates nothing.
        _targets.Clear();
        var targetCount = reader.ReadCount(4);
        for (var i = 0; i < targetCount; i++) _targets.Add(reader.ReadInt());
        var content = reader.ReadValueAsSpan();
        reader.EnsureEnd();
        // Tested ahead of the room check, so an unknown value throws even outside a room, and the
        // default branch below can stand for Targets.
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
                // Numbers that match no member are skipped without telling the sender, as a target
                // may have just left.
                foreach (var actor in _targets)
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
        // Tested before the call is relayed; otherwise present players could run a call that later
        // joiners would miss. Instantiations count towards the same limit.
        if (buffered && room.Replay.Count >= settings.MaxReplayItemsPerRoom)
        {
            Refuse(connection, ClientOp.RemoteCall, ErrorCode.TooManyBuffered, "the room keeps too many buffered messages");
            return;
        }
        var message = _messages.RemoteCall(viewId, method, StampOf(connection, room), sentTime, args);
        var viaServer = target is RemoteCallTarget.AllViaServer or RemoteCallTarget.AllBufferedViaServer;
        // The via-server targets send the call back to its sender too; the others leave the sender
        // out, AllBuffered included.
        Broadcast(room, message, viaServer ? null : connection);
        // Stores the message as encoded for the broadcast, so later joiners get the original
        // sender stamp and sent time.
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
        // Integer division gives each actor a block of ids. If ViewIdsPerActor were 1000, actor 3
        // could use 3001 to 3999, 3000 being excluded by the remainder, and 1 to 999 would be
        // scene objects for the master to create.
        var inOwnRange = viewId / ProtocolLimits.ViewIdsPerActor == actor && viewId % ProtocolLimits.ViewIdsPerActor != 0;
        if (!(inOwnRange || (sceneObject && actor == room.MasterActor)) || room.InstantiatedOwners.ContainsKey(viewId) || template.Length == 0)
        {
            Refuse(connection, ClientOp.Instantiate, ErrorCode.NotAllowed, $"may not create view {viewId}");
            return;
        }
        if (room.Replay.Count >= settings.MaxReplayItemsPerRoom)
        {
            Refuse(connection, ClientOp.Instantiate, ErrorCode.TooManyBuffered, "the room keeps too many objects");
            return;
        }
        // Encoded first: a record too large to relay closes its sender and must leave no view behind.
        var message = _messages.Instantiate(new InstantiationRecord(viewId, StampOf(connection, room), template, position, rotation, data));
        // A scene object is recorded under 0 instead of the master that created it. The entry also
        // blocks a second instantiation with the same id until it is removed.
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
        // Takes the instantiation and the calls buffered on the view together, so later joiners
        // receive neither. Removing the owner entry below frees the id for use again.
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
        // Streams get no refusal message: outside a room they are dropped silently, and for a view
        // the sender does not control they leave just a log line. Being master gives no extra
        // right here, unlike in HandleDestroy.
        if (connection.Room is not { } room) return;
        if (!room.Controls(connection.ActorNumber, viewId))
        {
            log.Warning($"Dropped a stream of view {viewId} from {connection.Describe()}: not its view.");
            return;
        }
        Broadcast(room, _messages.Stream(viewId, connection.ActorNumber, sentTime, data), connection, Delivery.UnreliableSequenced);
    }

    /// <summary>The sender as the server sees it now; kept in the message, so a replay tells who was master when it was sent.</summary>
    private static SenderStamp StampOf(ServerConnection connection, ServerRoom room) =>
        new(connection.ActorNumber, connection.ActorNumber == room.MasterActor);

    /// <summary>Hands the lobby the room's listing as it stands now; the lobby tells its watchers.</summary>
    private void Publish(ServerRoom room) => notify(new FrontNotice(FrontNoticeKind.Listing, Room: room, Listing: RoomListing.Of(room)));

    /// <summary>
    /// Used in place of Refuse so that the answer carries the request id, telling the client which
    /// of its writes failed.
    /// </summary>
    private void RefuseProperties(ServerConnection connection, int requestId, short code, string message)
    {
        log.Warning($"Refused a property write from {connection.Describe()}: {message}.");
        Send(connection, _messages.PropertiesRefused(requestId, code, message));
    }

    /// <summary>
    /// Sends one encoded message to the members in turn; a null except leaves nobody out.
    /// </summary>
    private void Broadcast(ServerRoom room, ReadOnlySpan<byte> message, ServerConnection? except, Delivery delivery = Delivery.ReliableOrdered)
    {
        foreach (var member in room.MemberArray)
            if (member != except) Send(member, message, delivery);
    }
}
