namespace Velkor.Net;

/// <summary>One region: its rooms and the connections that watch its room list. The lobby's thread alone touches it.</summary>
internal sealed class RegionLobby(string name)
{
    public string Name { get; } = name;
    public Dictionary<string, LobbyRoom> Rooms { get; } = new(StringComparer.Ordinal);
    public HashSet<ServerConnection> Watchers { get; } = [];
}
