namespace Velkor.Net;

/// <summary>
/// What the lobby shows of a room, copied out by the room's worker whenever it changes, so that
/// the lobby reads it on its own thread while the worker goes on changing the room.
/// </summary>
internal sealed record RoomListing(string Name, int PlayerCount, byte MaxPlayers, bool IsOpen, bool Listed, PropertyTable LobbyProperties)
{
    public static RoomListing Of(ServerRoom room) =>
        new(room.Name, room.Members.Count, room.MaxPlayers, room.IsOpen, room.Listed,
            new PropertyTable(room.Properties.Where(p => room.LobbyKeys.Contains(p.Key))));
}
