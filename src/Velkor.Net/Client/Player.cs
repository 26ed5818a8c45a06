namespace Velkor.Net;

/// <summary>A player as a client sees it: actor number, nickname and custom properties.</summary>
public sealed class Player
{
    private readonly PropertyTable _properties;

    internal Player(int actorNumber, string nickName, PropertyTable properties, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        _properties = properties;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; internal set; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }

    /// <summary>The local copy; it changes when the server's echo of a write arrives.</summary>
    public IReadOnlyPropertyTable CustomProperties => _properties;

    internal PropertyTable Properties => _properties;

    public override string ToString() => $"#{ActorNumber:00} '{NickName}'";
}
