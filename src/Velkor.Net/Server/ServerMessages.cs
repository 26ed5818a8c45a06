namespace Velkor.Net;

/// <summary>Encodes the server's messages; each call returns a finished message ready to send to any number of connections.</summary>
internal sealed class ServerMessages(CodecLimits limits)
{
    // A room list's message code and count.
    private const int ListHeaderBytes = 3;

    private readonly NetWriter _writer = new(limits);

    public byte[] Simple(ServerOp op) => Begin(op).ToArray();

    public byte[] Welcome(double serverTime, string region)
    {
        var w = Begin(ServerOp.Welcome);
        w.WriteDouble(serverTime);
        w.WriteString(region);
        return w.ToArray();
    }

    /// <summary>Every client pings steadily, so it is not copied out: valid until the next message is encoded.</summary>
    public ReadOnlySpan<byte> Pong(double clientTime, double serverTime)
    {
        var w = Begin(ServerOp.Pong);
        w.WriteDouble(clientTime);
        w.WriteDouble(serverTime);
        return w.WrittenSpan;
    }

    /// <summary>One room's entry, as a list update of its own.</summary>
    public byte[] RoomListUpdate(RoomListing room) => RoomListMessage(ServerOp.RoomListUpdate, [room]);

    /// <summary>
    /// A whole room list in as many messages as it needs: the first of kind <paramref name="op"/>,
    /// the rest list updates. Rooms may list up to a table's worth of properties each, so a few of
    /// them can outgrow one message, which the receiver must not pay for with its connection.
    /// </summary>
    public List<byte[]> RoomList(ServerOp op, IEnumerable<RoomListing> rooms)
    {
        var messages = new List<byte[]>();
        var chunk = new List<RoomListing>();
        var chunkBytes = 0;
        foreach (var room in rooms)
        {
            var entryBytes = MeasureRoomEntry(room);
            if (chunk.Count > 0 && (ListHeaderBytes + chunkBytes + entryBytes > limits.MaxMessageBytes || chunk.Count == limits.MaxCollectionCount))
            {
                messages.Add(RoomListMessage(messages.Count == 0 ? op : ServerOp.RoomListUpdate, chunk));
                chunk.Clear();
                chunkBytes = 0;
            }
            chunk.Add(room);
            chunkBytes += entryBytes;
        }
        if (chunk.Count > 0 || messages.Count == 0) messages.Add(RoomListMessage(messages.Count == 0 ? op : ServerOp.RoomListUpdate, chunk));
        return messages;
    }

    public byte[] RoomRemoved(string name)
    {
        var w = Begin(ServerOp.RoomListUpdate);
        w.WriteCount(1);
        w.WriteString(name);
        w.WriteBool(true);
        return w.ToArray();
    }

    public byte[] EnterFailed(bool creating, short code, string message)
    {
        var w = Begin(ServerOp.EnterFailed);
        w.WriteBool(creating);
        w.WriteShort(code);
        w.WriteString(message);
        return w.ToArray();
    }

    public byte[] RoomJoined(ServerRoom room, int actor, bool created)
    {
        var w = Begin(ServerOp.RoomJoined);
        w.WriteBool(created);
        w.WriteInt(actor);
        w.WriteString(room.Name);
        w.WriteByte(room.MaxPlayers);
        w.WriteBool(room.IsOpen);
        w.WriteBool(room.IsVisible);
        w.WriteInt(room.MasterActor);
        w.WriteTable(room.Properties);
        w.WriteCount(room.LobbyKeys.Count);
        foreach (var key in room.LobbyKeys) w.WriteString(key);
        w.WriteCount(room.Members.Count);
        foreach (var member in room.Members.Values) WritePlayer(w, member);
        return w.ToArray();
    }

    public byte[] PlayerEntered(ServerConnection connection)
    {
        var w = Begin(ServerOp.PlayerEntered);
        WritePlayer(w, connection);
        return w.ToArray();
    }

    public byte[] PlayerLeft(int actor) => WithInt(ServerOp.PlayerLeft, actor);

    public byte[] MasterChanged(int actor) => WithInt(ServerOp.MasterChanged, actor);

    public byte[] Destroy(int viewId) => WithInt(ServerOp.Destroy, viewId);

    public byte[] RoomFlags(ServerRoom room)
    {
        var w = Begin(ServerOp.RoomFlags);
        w.WriteBool(room.IsOpen);
        w.WriteBool(room.IsVisible);
        w.WriteByte(room.MaxPlayers);
        return w.ToArray();
    }

    public byte[] PropertiesChanged(int target, SenderStamp sender, int requestId, PropertyTable properties)
    {
        var w = Begin(ServerOp.PropertiesChanged);
        w.WriteInt(target);
        WriteStamp(w, sender);
        w.WriteInt(requestId);
        w.WriteTable(properties);
        return w.ToArray();
    }

    public byte[] PropertiesRefused(int requestId, short code, string message)
    {
        var w = Begin(ServerOp.PropertiesRefused);
        w.WriteInt(requestId);
        w.WriteShort(code);
        w.WriteString(message);
        return w.ToArray();
    }

    public byte[] Error(ClientOp op, short code, string message)
    {
        var w = Begin(ServerOp.Error);
        w.WriteByte((byte)op);
        w.WriteShort(code);
        w.WriteString(message);
        return w.ToArray();
    }

    /// <summary>
    /// An event with its content as the sender encoded it. Relayed at the rate players raise
    /// events, so it is not copied out: valid until the next message is encoded.
    /// </summary>
    public ReadOnlySpan<byte> Event(byte code, SenderStamp sender, ReadOnlySpan<byte> encodedContent)
    {
        var w = Begin(ServerOp.Event);
        w.WriteByte(code);
        WriteStamp(w, sender);
        w.WriteRaw(encodedContent);
        return w.WrittenSpan;
    }

    public byte[] RemoteCall(int viewId, string method, SenderStamp sender, double sentTime, object?[] args)
    {
        var w = Begin(ServerOp.RemoteCall);
        w.WriteInt(viewId);
        w.WriteString(method);
        WriteStamp(w, sender);
        w.WriteDouble(sentTime);
        w.WriteValueArray(args);
        return w.ToArray();
    }

    public byte[] Instantiate(InstantiationRecord record)
    {
        var w = Begin(ServerOp.Instantiate);
        w.WriteInt(record.ViewId);
        WriteStamp(w, record.Creator);
        w.WriteString(record.Template);
        w.WriteVector3(record.Position);
        w.WriteQuaternion(record.Rotation);
        w.WriteBool(record.Data is not null);
        if (record.Data is not null) w.WriteValueArray(record.Data);
        return w.ToArray();
    }

    /// <summary>Relayed at the rate players stream, so it is not copied out: valid until the next message is encoded.</summary>
    public ReadOnlySpan<byte> Stream(int viewId, int sender, double sentTime, ReadOnlySpan<byte> data)
    {
        var w = Begin(ServerOp.Stream);
        w.WriteInt(viewId);
        w.WriteInt(sender);
        w.WriteDouble(sentTime);
        w.WriteBytes(data);
        return w.WrittenSpan;
    }

    public byte[] Nickname(int actor, string nickname)
    {
        var w = Begin(ServerOp.Nickname);
        w.WriteInt(actor);
        w.WriteString(nickname);
        return w.ToArray();
    }

    private byte[] RoomListMessage(ServerOp op, IReadOnlyList<RoomListing> rooms)
    {
        var w = Begin(op);
        w.WriteCount(rooms.Count);
        foreach (var room in rooms) WriteRoomEntry(w, room);
        return w.ToArray();
    }

    private int MeasureRoomEntry(RoomListing room)
    {
        _writer.Reset();
        WriteRoomEntry(_writer, room);
        return _writer.Length;
    }

    private static void WriteRoomEntry(NetWriter w, RoomListing room)
    {
        w.WriteString(room.Name);
        w.WriteBool(false);
        w.WriteByte((byte)room.PlayerCount);
        w.WriteByte(room.MaxPlayers);
        w.WriteBool(room.IsOpen);
        w.WriteTable(room.LobbyProperties);
    }

    private static void WriteStamp(NetWriter w, SenderStamp stamp)
    {
        w.WriteInt(stamp.Actor);
        w.WriteBool(stamp.WasMaster);
    }

    private static void WritePlayer(NetWriter w, ServerConnection connection)
    {
        w.WriteInt(connection.ActorNumber);
        w.WriteString(connection.Nickname);
        w.WriteTable(connection.Properties);
    }

    private byte[] WithInt(ServerOp op, int value)
    {
        var w = Begin(op);
        w.WriteInt(value);
        return w.ToArray();
    }

    private NetWriter Begin(ServerOp op)
    {
        _writer.Reset();
        _writer.WriteByte((byte)op);
        return _writer;
    }
}
