using Velkor;
using Velkor.Engine;
using Velkor.Net;
using Velkor.Networking;

/// <summary>
/// Passes the network client's room, player and connection callbacks on as plain events, so
/// that components which are not callback targets themselves can hear them. One relay serves the
/// whole run: it lives across scene loads, and a later copy removes its own object.
/// </summary>
public sealed class PhotonEventRelay : NetCallbacksBehaviour
{
    /// <summary>The registered relay, or null.</summary>
    public static PhotonEventRelay? Instance { get; private set; }

    public event Action<Player>? MasterClientSwitched;

    public event Action? JoinedRoom;

    public event Action? LeftRoom;

    public event Action<Player>? PlayerLeftRoom;

    public event Action<Player>? PlayerEnteredRoom;

    /// <summary>The changed room properties, this client's own writes included, with who wrote them as the server saw it.</summary>
    public event Action<IReadOnlyPropertyTable, SenderStamp>? RoomPropertiesUpdated;

    /// <summary>A player and that player's changed properties, this client's own writes included.</summary>
    public event Action<Player, IReadOnlyPropertyTable>? PlayerPropertiesUpdated;

    /// <summary>Reached the master server, also on the way back from a room.</summary>
    public event Action? ConnectedToMaster;

    public event Action<DisconnectCause>? Disconnected;

    /// <summary>Leaves the current room; outside a room it does nothing. Meant for a button.</summary>
    public void LeaveCurrentRoom()
    {
        if (Session.Client is { InRoom: true } client) client.LeaveRoom();
    }

    protected override void OnCreate()
    {
        if (!this.MayRegister(Instance)) return;
        Instance = this;
        World.KeepAcrossLoads(Owner);
    }

    // A copy waiting for its destruction must not hear the client meanwhile.
    protected override void OnEnable()
    {
        if (ReferenceEquals(Instance, this)) base.OnEnable();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void OnConnectedToMaster() => Raise(ConnectedToMaster, nameof(ConnectedToMaster));

    public override void OnDisconnected(DisconnectCause cause) =>
        HandlerInvoker.Invoke(Disconnected, nameof(Disconnected), h => ((Action<DisconnectCause>)h)(cause));

    public override void OnJoinedRoom() => Raise(JoinedRoom, nameof(JoinedRoom));

    public override void OnLeftRoom() => Raise(LeftRoom, nameof(LeftRoom));

    public override void OnPlayerEnteredRoom(Player player) => Raise(PlayerEnteredRoom, nameof(PlayerEnteredRoom), player);

    public override void OnPlayerLeftRoom(Player player) => Raise(PlayerLeftRoom, nameof(PlayerLeftRoom), player);

    public override void OnMasterClientSwitched(Player newMaster) => Raise(MasterClientSwitched, nameof(MasterClientSwitched), newMaster);

    public override void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer) =>
        HandlerInvoker.Invoke(RoomPropertiesUpdated, nameof(RoomPropertiesUpdated), h => ((Action<IReadOnlyPropertyTable, SenderStamp>)h)(changed, writer));

    public override void OnPlayerPropertiesUpdate(Player player, IReadOnlyPropertyTable changed, SenderStamp writer) =>
        HandlerInvoker.Invoke(PlayerPropertiesUpdated, nameof(PlayerPropertiesUpdated),
            h => ((Action<Player, IReadOnlyPropertyTable>)h)(player, changed));

    // Each subscriber runs in subscription order; one that throws is logged and the rest still hear it.
    private static void Raise(Action? handlers, string eventName) =>
        HandlerInvoker.Invoke(handlers, eventName, h => ((Action)h)());

    private static void Raise(Action<Player>? handlers, string eventName, Player player) =>
        HandlerInvoker.Invoke(handlers, eventName, h => ((Action<Player>)h)(player));
}
