namespace Velkor.Net;

/// <summary>One region: its rooms and the connections that watch its room list.</summary>
internal sealed class RegionLobby(string name)
{
    public string Name { get; } = name;
    public Dictionary<string, ServerRoom> Rooms { get; } = new(StringComparer.Ordinal);
    public HashSet<ServerConnection> Watchers { get; } = [];
}
