using Velkor.Net;
using Velkor.Networking;

/// <summary>Small guarded operations on the process's network client.</summary>
public static class PhotonHelpers
{
    /// <summary>
    /// Joins the region's lobby, but only when that can succeed and is not done or under way:
    /// not in the lobby, not joining it, connected and ready, and on the master server.
    /// </summary>
    public static void SafeJoinLobby()
    {
        if (Network.InLobby
            || Network.State == ClientState.JoiningLobby
            || !Network.IsConnectedAndReady
            || Network.Server != ServerKind.MasterServer)
            return;
        Network.Client.JoinLobby();
    }
}
