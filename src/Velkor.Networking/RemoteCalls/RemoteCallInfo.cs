using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// Who sent a remote call and when: a remote-callable method may take it as an extra last
/// parameter after the sent arguments.
/// </summary>
public readonly record struct RemoteCallInfo(int SenderActor, double SentServerTime, NetworkView View)
{
    /// <summary>The sending player, when still in the room.</summary>
    public Player? Sender => View.Session.Client?.CurrentRoom?.GetPlayer(SenderActor);
}
