/*
 * Builds the bytes of each client request in one shared writer: Begin empties it and writes the op
 * code, the calling method appends its fields, and the written span is returned. Because the next
 * call reuses that writer, a returned span must be sent or copied before another message is built,
 * and calls must not overlap across threads. The fields carry no names, so their order and types
 * are the wire format and must change together with whatever decodes them.
 */
using System.Numerics;

namespace Velkor.Net;

/// <summary>Encodes the messages a client sends.</summary>
internal sealed class ClientMessages(CodecLimits limits)
{
    private readonly NetWriter _writer = new(limits);

    public ReadOnlySpan<byte> Simple(ClientOp op) => Begin(op).WrittenSpan;

    public ReadOnlySpan<byte> Hello(string region, string nickname)
    {
        var w = Begin(ClientOp.Hello);
        w.WriteByte(ProtocolLimits.Version);
        w.WriteString(region);
        w.WriteString(nickname);
        return w.WrittenSpan;
    }

    /// <summary>
    /// Takes the client's local clock, not the shared server time that RemoteCall and Stream are
    /// given.
    /// </summary>
    public ReadOnlySpan<byte> Ping(double clientTime)
    {
        var w = Begin(ClientOp.Ping);
        w.WriteDouble(clientTime);
        return w.WrittenSpan;
    }

    public ReadOnlySpan<byte> EnterRoom(EnterMode mode, string name, RoomOptions options, PropertyTable playerProperties)
    {
        var w = Begin(ClientOp.EnterRoom);
        w.WriteByte((byte)mode);
        w.WriteString(name);
        w.WriteByte(options.MaxPlayers);
        w.WriteBool(options.IsOpen);
        w.WriteBool(options.IsVisible);
        // Null properties or lobby keys go out as an empty table and a zero count, so the receiver
        // cannot tell absent from empty.
        w.WriteTable(options.CustomProperties ?? new PropertyTable());
        var keys = options.LobbyPropertyKeys ?? [];
        w.WriteCount(keys.Count);
        foreach (var key in keys) w.WriteString(key);
        w.WriteTable(playerProperties);
        return w.WrittenSpan;
    }

    public ReadOnlySpan<byte> Nickname(string nickname)
    {
        var w = Begin(ClientOp.SetNickname);
        w.WriteString(nickname);
        return w.WrittenSpan;
    }

    /// <summary>
    /// The caller keeps the request id to match the server's echo or refusal to this write; target
    /// 0 means the room, otherwise an actor number.
    /// </summary>
    public ReadOnlySpan<byte> SetProperties(int requestId, int target, PropertyTable properties, PropertyTable? expected)
    {
        var w = Begin(ClientOp.SetProperties);
        w.WriteInt(requestId);
        w.WriteInt(target);
        w.WriteTable(properties);
        // The flag keeps a plain write (null) distinct from a check-and-set whose expected table
        // is empty.
        w.WriteBool(expected is not null);
        if (expected is not null) w.WriteTable(expected);
        return w.WrittenSpan;
    }

    public ReadOnlySpan<byte> RoomFlags(bool? isOpen, bool? isVisible, byte? maxPlayers)
    {
        var w = Begin(ClientOp.SetRoomFlags);
        // The mask separates "set to false" from "leave alone". With only isOpen = false, the mask
        // is Open alone, followed by false, false, 0, and just the first of those values counts.
        var mask = (isOpen.HasValue ? RoomFlagMask.Open : 0) | (isVisible.HasValue ? RoomFlagMask.Visible : 0) | (maxPlayers.HasValue ? RoomFlagMask.MaxPlayers : 0);
        w.WriteByte((byte)mask);
        w.WriteBool(isOpen ?? false);
        w.WriteBool(isVisible ?? false);
        w.WriteByte(maxPlayers ?? 0);
        return w.WrittenSpan;
    }

    public ReadOnlySpan<byte> WithInt(ClientOp op, int value)
    {
        var w = Begin(op);
        w.WriteInt(value);
        return w.WrittenSpan;
    }

    public ReadOnlySpan<byte> RaiseEvent(byte code, object? content, EventReceivers receivers, bool reliable, IReadOnlyList<int>? targets)
    {
        var w = Begin(ClientOp.RaiseEvent);
        w.WriteByte(code);
        w.WriteByte((byte)receivers);
        w.WriteBool(reliable);
        // Null targets become a count of zero; the list is written whatever the receivers value
        // is.
        targets ??= [];
        w.WriteCount(targets.Count);
        foreach (var actor in targets) w.WriteInt(actor);
        w.WriteValue(content);
        return w.WrittenSpan;
    }

    public ReadOnlySpan<byte> RemoteCall(int viewId, string method, RemoteCallTarget target, double sentTime, object?[] args)
    {
        var w = Begin(ClientOp.RemoteCall);
        w.WriteInt(viewId);
        w.WriteString(method);
        w.WriteByte((byte)target);
        w.WriteDouble(sentTime);
        w.WriteValueArray(args);
        return w.WrittenSpan;
    }

    public ReadOnlySpan<byte> Instantiate(int viewId, string template, Vector3 position, Quaternion rotation, object?[]? data)
    {
        var w = Begin(ClientOp.Instantiate);
        w.WriteInt(viewId);
        w.WriteString(template);
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        // Lets a null data array be told apart from an empty one.
        w.WriteBool(data is not null);
        if (data is not null) w.WriteValueArray(data);
        return w.WrittenSpan;
    }

    public ReadOnlySpan<byte> Stream(int viewId, double sentTime, ReadOnlySpan<byte> data)
    {
        var w = Begin(ClientOp.Stream);
        w.WriteInt(viewId);
        w.WriteDouble(sentTime);
        w.WriteBytes(data);
        return w.WrittenSpan;
    }

    private NetWriter Begin(ClientOp op)
    {
        _writer.Reset();
        _writer.WriteByte((byte)op);
        return _writer;
    }
}
