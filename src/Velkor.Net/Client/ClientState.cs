namespace Velkor.Net;

/// <summary>The phases a client walks through, from creation to disconnection.</summary>
public enum ClientState
{
    PeerCreated,
    ConnectingToNameServer,
    Authenticating,
    ConnectingToMasterServer,
    ConnectedToMaster,
    JoiningLobby,
    JoinedLobby,
    Joining,
    ConnectingToGameServer,
    Joined,
    Leaving,
    Disconnecting,
    Disconnected,
}
