namespace Velkor.Net;

/// <summary>A room as the lobby lists it; a removed entry carries only its name.</summary>
public sealed record RoomInfo(string Name, bool RemovedFromList, int PlayerCount, byte MaxPlayers, bool IsOpen, IReadOnlyPropertyTable CustomProperties);
