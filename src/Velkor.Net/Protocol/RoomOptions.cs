namespace Velkor.Net;

/// <summary>How a room is created: capacity (0 means the largest, 255), flags and properties.</summary>
public sealed record RoomOptions
{
    public byte MaxPlayers { get; init; }
    public bool IsOpen { get; init; } = true;
    public bool IsVisible { get; init; } = true;
    public PropertyTable? CustomProperties { get; init; }
    public IReadOnlyList<string>? LobbyPropertyKeys { get; init; }
}
