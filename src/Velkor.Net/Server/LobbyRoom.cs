namespace Velkor.Net;

/// <summary>
/// A room as the lobby knows it, owned by the lobby's thread: which worker runs it, how many
/// connections are in it or on their way in, and its last listing. The room itself belongs to its worker.
/// </summary>
internal sealed class LobbyRoom(RegionLobby region, ServerRoom room, RoomWorker worker, RoomListing listing)
{
    public RegionLobby Region { get; } = region;
    public ServerRoom Room { get; } = room;
    public RoomWorker Worker { get; } = worker;

    /// <summary>Members plus entries under way: the room closes when it drops to 0, so a join on its way never finds it gone.</summary>
    public int Occupancy { get; set; }

    public RoomListing Listing { get; set; } = listing;
}
