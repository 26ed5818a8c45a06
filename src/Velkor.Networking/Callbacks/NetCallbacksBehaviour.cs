using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// Receives the network client's callbacks through its virtual methods while enabled. It
/// registers in OnEnable and unregisters in OnDisable: a subclass that overrides either must
/// call the base method.
/// </summary>
public abstract class NetCallbacksBehaviour : NetworkBehaviour
{
    protected override void OnEnable() => Session.Callbacks.Add(this);

    protected override void OnDisable() => Session.Callbacks.Remove(this);

    public virtual void OnStateChanged(ClientState previous, ClientState current) { }

    public virtual void OnConnectedToMaster() { }

    public virtual void OnDisconnected(DisconnectCause cause) { }

    public virtual void OnJoinedLobby() { }

    public virtual void OnLeftLobby() { }

    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }

    public virtual void OnCreatedRoom() { }

    public virtual void OnCreateRoomFailed(short code, string message) { }

    public virtual void OnJoinedRoom() { }

    public virtual void OnJoinRoomFailed(short code, string message) { }

    public virtual void OnLeftRoom() { }

    public virtual void OnPlayerEnteredRoom(Player player) { }

    public virtual void OnPlayerLeftRoom(Player player) { }

    public virtual void OnMasterClientSwitched(Player newMaster) { }

    /// <summary>A write to the room's properties arrived: the keys as written, and who wrote them (<see cref="SenderStamp.WasMaster"/> tells a decision of the master of that moment).</summary>
    public virtual void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer) { }

    /// <summary>A write to a player's properties arrived: whose, the keys as written, and who wrote them.</summary>
    public virtual void OnPlayerPropertiesUpdate(Player player, IReadOnlyPropertyTable changed, SenderStamp writer) { }

    /// <summary>A check-and-set write of this client was refused; nothing of it was applied.</summary>
    public virtual void OnPropertiesWriteRefused(PropertyWriteRefusal refusal) { }

    /// <summary>The server refused a request of this client (for instance a room-flag change by a non-master).</summary>
    public virtual void OnOperationRefused(short code, string message) { }
}
