using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// The networking service inside one world: the client it is attached to, the callback
/// behaviours and event receivers that hear it, the network views by id, remote calls,
/// networked instantiation, state streams and level sync. The static <see cref="Network"/>
/// facade points at the process's one session; tests may run several, one per world.
/// </summary>
public sealed class NetworkSession
{
    private readonly StateStreamer _streams;
    private readonly SceneSync _scenes;

    internal NetworkSession(World world)
    {
        World = world;
        Views = new ViewRegistry(world);
        _streams = new StateStreamer(this);
        _scenes = new SceneSync(this);
    }

    public World World { get; }

    /// <summary>The attached client, or null before <see cref="Attach"/> and after <see cref="Detach"/>.</summary>
    public NetClient? Client { get; private set; }

    public ListenerList<NetCallbacksBehaviour> Callbacks { get; } = new();

    public ListenerList<IEventReceiver> EventReceivers { get; } = new();

    public ViewRegistry Views { get; }

    /// <summary>Set by <see cref="Quit"/>: nothing is dispatched any more.</summary>
    public bool Quitting { get; private set; }

    /// <summary>State-stream messages sent per second (default 30).</summary>
    public int SendRate
    {
        get => _streams.SendRate;
        set => _streams.SendRate = value;
    }

    /// <summary>Serializations of the owned views per second (default 30).</summary>
    public int SerializationRate
    {
        get => _streams.SerializationRate;
        set => _streams.SerializationRate = value;
    }

    /// <summary>The level being loaded through <see cref="LoadLevel"/> or by the room, or null.</summary>
    public string? LoadingLevel => _scenes.LoadingLevel;

    /// <summary>The session of a world (created with its network system on first use).</summary>
    public static NetworkSession Of(World world) => world.GetSystem<NetworkSystem>().Session;

    public void Attach(NetClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (ReferenceEquals(Client, client)) return;
        if (Client is not null) throw new InvalidOperationException("This session already has a client; detach it first.");
        ObjectDisposedException.ThrowIf(World.IsDisposed, World);
        Client = client;
        Quitting = false;
        Subscribe(client);
    }

    /// <summary>Removes every handler from the client and forgets what this session held for it.</summary>
    public void Detach()
    {
        if (Client is not { } client) return;
        Unsubscribe(client);
        client.DispatchPaused = false;
        Client = null;
        _streams.Clear();
        _scenes.Reset();
        Network.Forget(this);
    }

    /// <summary>For program exit: shuts the client down; no callback is raised any more.</summary>
    public void Quit()
    {
        Quitting = true;
        Client?.Shutdown();
    }

    public NetworkView? FindView(int viewId) => Views.Find(viewId);

    /// <summary>
    /// Creates a networked object from a registered template: built here at once (view id, owner
    /// and data set before its creation callbacks) and on every other client of the room.
    /// </summary>
    public SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        if (WhyNotInstantiable(templateName) is { } reason)
        {
            Log.Warning($"Cannot instantiate '{templateName}': {reason}.");
            return null;
        }
        var client = Client!;
        InstantiationRecord? record;
        try
        {
            record = client.Instantiate(templateName, position, rotation, data);
        }
        catch (CodecException e)
        {
            Log.Error($"Cannot instantiate '{templateName}': {e.Message}");
            return null;
        }
        return record is null ? null : Views.Find(record.ViewId)?.Owner;
    }

    /// <summary>Whether <see cref="Instantiate"/> would make this template now: in a room, a registered name, a view id left.</summary>
    public bool CanInstantiate(string templateName) => WhyNotInstantiable(templateName) is null;

    private string? WhyNotInstantiable(string templateName)
    {
        if (Client is not { InRoom: true } client) return "not in a room";
        if (!World.Templates.Contains(templateName)) return "no such template";
        return client.HasFreeViewId ? null : "this player has used all its view ids";
    }

    /// <summary>
    /// Destroys a networked object here and on every client of the room; allowed to its owner and
    /// to the master. Outside a room, or for an object without a view, it is destroyed here only.
    /// </summary>
    public bool Destroy(SceneObject obj)
    {
        if (!obj.IsAlive() || obj.GetComponent<NetworkView>() is { IsNetworkDestroyed: true }) return false;
        var view = obj.GetComponent<NetworkView>();
        if (view is null || view.ViewId == 0 || Client is not { InRoom: true } client)
        {
            World.Destroy(obj);
            return true;
        }
        if (!view.IsMine && !client.IsMasterClient)
        {
            Log.Warning($"Cannot destroy '{obj.Name}' (view {view.ViewId}) over the network: it is actor {view.OwnerActor}'s.");
            return false;
        }
        return client.Destroy(view.ViewId);
    }

    /// <summary>
    /// Loads a level: the master publishes it to the room and loads it here; others load it here
    /// only. A request for the level already loading or loaded does nothing.
    /// </summary>
    public bool LoadLevel(string sceneName) => _scenes.LoadLevel(sceneName);

    public bool RaiseEvent(byte code, object? content, EventReceivers receivers = Velkor.Net.EventReceivers.Others,
        bool reliable = true, IReadOnlyList<int>? targetActors = null)
    {
        if (Client is not { } client)
        {
            Log.Warning($"Event {code} not raised: no network client.");
            return false;
        }
        try
        {
            return client.RaiseEvent(code, content, receivers, reliable, targetActors);
        }
        catch (CodecException e)
        {
            Log.Error($"Event {code} not raised: {e.Message}");
            return false;
        }
    }

    internal bool SendRemoteCall(NetworkView view, string method, RemoteCallTarget target, object?[] args)
    {
        if (Client is not { InRoom: true } client || view.ViewId == 0)
        {
            Log.Warning($"Remote call '{method}' on '{view.Name}' not sent: {(view.ViewId == 0 ? "the view has no id" : "not in a room")}.");
            return false;
        }
        try
        {
            return client.SendRemoteCall(view.ViewId, method, target, args);
        }
        catch (CodecException e)
        {
            Log.Error($"Remote call '{method}' on view {view.ViewId} ('{view.Name}') not sent: {e.Message}");
            return false;
        }
    }

    internal void Pump()
    {
        if (!Quitting) Client?.Service();
    }

    internal void Flush(double deltaSeconds)
    {
        if (!Quitting) _streams.Tick(deltaSeconds);
    }

    internal void OnSceneStarted() => Views.AssignSceneIds();

    internal void Shutdown()
    {
        Detach();
        Callbacks.Clear();
        EventReceivers.Clear();
        Views.Clear();
    }

    // ---- from the client ---------------------------------------------------------------------

    private void Subscribe(NetClient c)
    {
        c.StateChanged += OnStateChanged;
        c.ConnectedToMaster += OnConnectedToMaster;
        c.Disconnected += OnDisconnected;
        c.JoinedLobby += OnJoinedLobby;
        c.LeftLobby += OnLeftLobby;
        c.RoomListUpdated += OnRoomListUpdated;
        c.CreatedRoom += OnCreatedRoom;
        c.CreateRoomFailed += OnCreateRoomFailed;
        c.JoinedRoom += OnJoinedRoom;
        c.JoinRoomFailed += OnJoinRoomFailed;
        c.LeftRoom += OnLeftRoom;
        c.PlayerEntered += OnPlayerEntered;
        c.PlayerLeft += OnPlayerLeft;
        c.MasterClientSwitched += OnMasterClientSwitched;
        c.RoomPropertiesUpdated += OnRoomPropertiesUpdated;
        c.PlayerPropertiesUpdated += OnPlayerPropertiesUpdated;
        c.PropertiesWriteRefused += OnPropertiesWriteRefused;
        c.OperationRefused += OnOperationRefused;
        c.EventReceived += OnEventReceived;
        c.RemoteCallReceived += OnRemoteCallReceived;
        c.InstantiationReceived += OnInstantiationReceived;
        c.DestroyReceived += OnDestroyReceived;
        c.StreamDataReceived += OnStreamReceived;
        c.SceneLoadRequested += OnSceneLoadRequested;
    }

    private void Unsubscribe(NetClient c)
    {
        c.StateChanged -= OnStateChanged;
        c.ConnectedToMaster -= OnConnectedToMaster;
        c.Disconnected -= OnDisconnected;
        c.JoinedLobby -= OnJoinedLobby;
        c.LeftLobby -= OnLeftLobby;
        c.RoomListUpdated -= OnRoomListUpdated;
        c.CreatedRoom -= OnCreatedRoom;
        c.CreateRoomFailed -= OnCreateRoomFailed;
        c.JoinedRoom -= OnJoinedRoom;
        c.JoinRoomFailed -= OnJoinRoomFailed;
        c.LeftRoom -= OnLeftRoom;
        c.PlayerEntered -= OnPlayerEntered;
        c.PlayerLeft -= OnPlayerLeft;
        c.MasterClientSwitched -= OnMasterClientSwitched;
        c.RoomPropertiesUpdated -= OnRoomPropertiesUpdated;
        c.PlayerPropertiesUpdated -= OnPlayerPropertiesUpdated;
        c.PropertiesWriteRefused -= OnPropertiesWriteRefused;
        c.OperationRefused -= OnOperationRefused;
        c.EventReceived -= OnEventReceived;
        c.RemoteCallReceived -= OnRemoteCallReceived;
        c.InstantiationReceived -= OnInstantiationReceived;
        c.DestroyReceived -= OnDestroyReceived;
        c.StreamDataReceived -= OnStreamReceived;
        c.SceneLoadRequested -= OnSceneLoadRequested;
    }

    private bool Live => !Quitting && !World.IsDisposed;

    private void Notify(string callback, Action<NetCallbacksBehaviour> call)
    {
        if (Live) Callbacks.Dispatch(callback, static (target, call) => call(target), call);
    }

    private void OnStateChanged(ClientState previous, ClientState current) =>
        Notify(nameof(NetCallbacksBehaviour.OnStateChanged), t => t.OnStateChanged(previous, current));

    private void OnConnectedToMaster() => Notify(nameof(NetCallbacksBehaviour.OnConnectedToMaster), t => t.OnConnectedToMaster());

    private void OnDisconnected(DisconnectCause cause) => Notify(nameof(NetCallbacksBehaviour.OnDisconnected), t => t.OnDisconnected(cause));

    private void OnJoinedLobby() => Notify(nameof(NetCallbacksBehaviour.OnJoinedLobby), t => t.OnJoinedLobby());

    private void OnLeftLobby() => Notify(nameof(NetCallbacksBehaviour.OnLeftLobby), t => t.OnLeftLobby());

    private void OnRoomListUpdated(IReadOnlyList<RoomInfo> rooms) =>
        Notify(nameof(NetCallbacksBehaviour.OnRoomListUpdate), t => t.OnRoomListUpdate(rooms));

    private void OnCreatedRoom() => Notify(nameof(NetCallbacksBehaviour.OnCreatedRoom), t => t.OnCreatedRoom());

    private void OnCreateRoomFailed(short code, string message) =>
        Notify(nameof(NetCallbacksBehaviour.OnCreateRoomFailed), t => t.OnCreateRoomFailed(code, message));

    private void OnJoinedRoom() => Notify(nameof(NetCallbacksBehaviour.OnJoinedRoom), t => t.OnJoinedRoom());

    private void OnJoinRoomFailed(short code, string message) =>
        Notify(nameof(NetCallbacksBehaviour.OnJoinRoomFailed), t => t.OnJoinRoomFailed(code, message));

    private void OnLeftRoom()
    {
        if (!Live) return;
        // The room's objects go with the room: none of them has an owner here any more.
        foreach (var view in Views.All())
            if (view.IsInstantiated) DestroyLocalCopy(view);
        Notify(nameof(NetCallbacksBehaviour.OnLeftRoom), t => t.OnLeftRoom());
    }

    private void OnPlayerEntered(Player player) =>
        Notify(nameof(NetCallbacksBehaviour.OnPlayerEnteredRoom), t => t.OnPlayerEnteredRoom(player));

    private void OnPlayerLeft(Player player)
    {
        if (!Live) return;
        // The server destroys a leaver's objects first; this catches any copy that message missed.
        foreach (var view in Views.All())
            if (view.IsInstantiated && !view.IsRoomView && view.OwnerActor == player.ActorNumber) DestroyLocalCopy(view);
        Notify(nameof(NetCallbacksBehaviour.OnPlayerLeftRoom), t => t.OnPlayerLeftRoom(player));
    }

    private void OnMasterClientSwitched(Player master) =>
        Notify(nameof(NetCallbacksBehaviour.OnMasterClientSwitched), t => t.OnMasterClientSwitched(master));

    private void OnRoomPropertiesUpdated(IReadOnlyPropertyTable changed, SenderStamp writer) =>
        Notify(nameof(NetCallbacksBehaviour.OnRoomPropertiesUpdate), t => t.OnRoomPropertiesUpdate(changed, writer));

    private void OnPlayerPropertiesUpdated(Player player, IReadOnlyPropertyTable changed, SenderStamp writer) =>
        Notify(nameof(NetCallbacksBehaviour.OnPlayerPropertiesUpdate), t => t.OnPlayerPropertiesUpdate(player, changed, writer));

    private void OnPropertiesWriteRefused(PropertyWriteRefusal refusal) =>
        Notify(nameof(NetCallbacksBehaviour.OnPropertiesWriteRefused), t => t.OnPropertiesWriteRefused(refusal));

    private void OnOperationRefused(short code, string message) =>
        Notify(nameof(NetCallbacksBehaviour.OnOperationRefused), t => t.OnOperationRefused(code, message));

    private void OnEventReceived(NetEvent netEvent)
    {
        if (Live) EventReceivers.Dispatch(nameof(IEventReceiver.OnEvent), static (receiver, e) => receiver.OnEvent(e), netEvent);
    }

    private void OnRemoteCallReceived(RemoteCallMessage call)
    {
        if (!Live) return;
        if (Views.Find(call.ViewId) is not { } view)
        {
            Log.Warning($"Remote call '{call.Method}' for view {call.ViewId} from actor {call.Sender.Actor} dropped: no such view here.");
            return;
        }
        RemoteCallDispatcher.Dispatch(view, call);
    }

    private void OnInstantiationReceived(InstantiationRecord record)
    {
        if (Live) NetworkInstantiator.Build(this, record);
    }

    private void OnDestroyReceived(int viewId)
    {
        if (Live && Views.Find(viewId) is { } view) DestroyLocalCopy(view);
    }

    private void OnStreamReceived(int viewId, int sender, double sentServerTime, ReadOnlySpan<byte> data)
    {
        if (Live) _streams.Receive(viewId, sender, sentServerTime, data);
    }

    private void OnSceneLoadRequested(string sceneName)
    {
        if (Live) _scenes.OnLoadRequested(sceneName);
    }

    private void DestroyLocalCopy(NetworkView view)
    {
        view.MarkNetworkDestroyed();
        Views.Remove(view);
        World.Destroy(view.Owner);
    }
}
