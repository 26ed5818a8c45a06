namespace Velkor.Net;

/// <summary>The room the client is in, as last reported by the server.</summary>
public sealed class Room
{
    private readonly SortedDictionary<int, Player> _players = [];

    internal Room(string name, byte maxPlayers, bool isOpen, bool isVisible, int masterClientId, PropertyTable properties, IReadOnlyList<string> lobbyKeys)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        MasterClientId = masterClientId;
        Properties = properties;
        LobbyPropertyKeys = lobbyKeys;
    }

    private readonly Dictionary<string, SenderStamp> _writers = new(StringComparer.Ordinal);

    public string Name { get; }
    public byte MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public int MasterClientId { get; internal set; }
    public IReadOnlyList<string> LobbyPropertyKeys { get; }
    public int PlayerCount => _players.Count;

    /// <summary>Players by actor number, ascending, the local player included.</summary>
    public IReadOnlyDictionary<int, Player> Players => _players;

    public IReadOnlyPropertyTable CustomProperties => Properties;

    internal PropertyTable Properties { get; }

    public Player? GetPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    /// <summary>
    /// Who last wrote a room property as this client saw it happen, or null when its value came
    /// with the room on joining (or it was never written). A deleted key forgets its writer.
    /// </summary>
    public SenderStamp? WriterOf(string key) => _writers.TryGetValue(key, out var writer) ? writer : null;

    internal void NoteWriter(IReadOnlyPropertyTable changes, SenderStamp writer)
    {
        foreach (var key in changes.Keys)
        {
            if (changes[key] is null) _writers.Remove(key);
            else _writers[key] = writer;
        }
    }

    internal void Add(Player player) => _players[player.ActorNumber] = player;

    internal bool Remove(int actorNumber, out Player? player) => _players.Remove(actorNumber, out player);
}
