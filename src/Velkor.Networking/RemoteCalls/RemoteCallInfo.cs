using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// Who sent a remote call and when: a remote-callable method may take it as an extra last
/// parameter after the sent arguments. The sender is as the server stamped it on arrival (for a
/// call run here at once, this client as it was when sending), replays included.
/// </summary>
public readonly record struct RemoteCallInfo(SenderStamp Sender, double SentServerTime, NetworkView View)
{
    public int SenderActor => Sender.Actor;

    /// <summary>Whether the sender was the room's master when the call was sent.</summary>
    public bool SentByMaster => Sender.WasMaster;

    /// <summary>Whether the sender acts for the view: see <see cref="NetworkView.IsFromOwner"/>.</summary>
    public bool SentByOwner => View.IsFromOwner(Sender);

    /// <summary>The sending player, when still in the room.</summary>
    public Player? SenderPlayer => View.Session.Client?.CurrentRoom?.GetPlayer(SenderActor);
}
