namespace Velkor.Net;

/// <summary>Which role of the service the client is currently talking to.</summary>
public enum ServerKind
{
    None,
    NameServer,
    MasterServer,
    GameServer,
}
