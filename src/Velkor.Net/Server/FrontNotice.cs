namespace Velkor.Net;

/// <summary>What a room worker tells the lobby: a connection seated, released (it left, or its entry failed), closed for a fault, or a room's listing changed.</summary>
internal readonly record struct FrontNotice(FrontNoticeKind Kind, ServerConnection? Connection = null, ServerRoom? Room = null, RoomListing? Listing = null);

internal enum FrontNoticeKind
{
    Seated,
    Released,
    EntryFailed,
    Kicked,
    Listing,
}
