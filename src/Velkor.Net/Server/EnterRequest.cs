/*
 * Decodes the body of an EnterRoom message, whose op byte NetServer has already consumed, into a
 * request for HandleEnterRoom. Fields are read strictly in wire order, so reordering the reads
 * changes the format. A CodecException thrown here makes NetServer close the connection, whereas
 * an empty name passes and is only refused later.
 */
namespace Velkor.Net;

/// <summary>A client's request to enter a room, read and checked in full before anything is decided.</summary>
internal sealed record EnterRequest(EnterMode Mode, string Name, RoomOptions Options, PropertyTable PlayerProperties)
{
    public static EnterRequest Read(NetReader reader)
    {
        var mode = (EnterMode)reader.ReadByte();
        var name = reader.ReadString(ProtocolLimits.MaxRoomName);
        var maxPlayers = reader.ReadByte();
        var isOpen = reader.ReadBool();
        var isVisible = reader.ReadBool();
        var properties = RoomHandler.ReadPropertyTable(reader);
        var lobbyKeys = new string[reader.ReadCount(2)];
        for (var i = 0; i < lobbyKeys.Length; i++) lobbyKeys[i] = reader.ReadString(ProtocolLimits.MaxPropertyKey);
        var playerProperties = RoomHandler.ReadPropertyTable(reader);
        reader.EnsureEnd();
        // The cast above accepts any byte, so a mode of 3 gets this far and is rejected here,
        // before HandleEnterRoom could treat it like JoinOrCreate.
        if (mode is not (EnterMode.JoinOrCreate or EnterMode.Join or EnterMode.Create)) throw new CodecException($"Unknown room mode {(byte)mode}.");
        if (lobbyKeys.Length > ProtocolLimits.MaxLobbyKeys) throw new CodecException("Too many lobby keys.");
        var options = new RoomOptions
        {
            MaxPlayers = maxPlayers, IsOpen = isOpen, IsVisible = isVisible,
            CustomProperties = RoomHandler.WithoutNulls(properties), LobbyPropertyKeys = lobbyKeys,
        };
        return new EnterRequest(mode, name, options, RoomHandler.WithoutNulls(playerProperties));
    }
}
