namespace Velkor.Net;

/// <summary>A room on the server: its members by actor number, properties and replay list. Only its worker touches it.</summary>
internal sealed class ServerRoom(string region, string name, RoomOptions options)
{
    public string Region { get; } = region;
    public string Name { get; } = name;
    public byte MaxPlayers { get; set; } = options.MaxPlayers == 0 ? byte.MaxValue : options.MaxPlayers;
    public bool IsOpen { get; set; } = options.IsOpen;
    public bool IsVisible { get; set; } = options.IsVisible;
    public PropertyTable Properties { get; } = options.CustomProperties?.Clone() ?? new PropertyTable();
    public int PropertyBytes { get; set; }
    public IReadOnlyList<string> LobbyKeys { get; } = options.LobbyPropertyKeys?.ToArray() ?? [];
    public IReadOnlyDictionary<int, ServerConnection> Members => _members;

    /// <summary>The members in actor order, rebuilt only when membership changes, so that relaying to them allocates nothing.</summary>
    public ServerConnection[] MemberArray => _memberArray ??= [.. _members.Values];

    public int MasterActor { get; set; }
    public List<ReplayItem> Replay { get; } = [];

    /// <summary>Owners of networked objects by view id.</summary>
    public Dictionary<int, int> InstantiatedOwners { get; } = [];

    private readonly SortedDictionary<int, ServerConnection> _members = [];
    private ServerConnection[]? _memberArray;
    private int _lastActor;

    public int NextActorNumber() => ++_lastActor;

    public void AddMember(ServerConnection connection)
    {
        _members.Add(connection.ActorNumber, connection);
        _memberArray = null;
    }

    public void RemoveMember(int actor)
    {
        _members.Remove(actor);
        _memberArray = null;
    }

    /// <summary>
    /// The actor owning a view: the instantiating actor, else the actor whose id range holds it;
    /// 0 for scene views, which belong to whoever is master.
    /// </summary>
    public int OwnerOf(int viewId) =>
        InstantiatedOwners.TryGetValue(viewId, out var owner) ? owner
        : viewId >= ProtocolLimits.ViewIdsPerActor ? viewId / ProtocolLimits.ViewIdsPerActor
        : 0;

    public bool Controls(int actor, int viewId)
    {
        var owner = OwnerOf(viewId);
        return owner == actor || (owner == 0 && actor == MasterActor);
    }

    /// <summary>Encoded size of the room's table and its members' tables together.</summary>
    public int TotalPropertyBytes => PropertyBytes + _members.Values.Sum(m => m.PropertyBytes);

    public bool Listed => IsVisible;
}
