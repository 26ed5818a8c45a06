using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velkor.Net;

/// <summary>
/// A client of the networking service. Transport-agnostic and single-threaded: its owner calls
/// <see cref="Service"/> each frame, and every callback is raised from inside Service on that
/// thread, except the local deliveries that an operation promises "at once" (remote calls to
/// All, instantiation, destruction, the master's own scene load), which are raised from inside
/// that operation. Property writes never change the local copies: the server's echo does.
/// </summary>
public sealed class NetClient : IDisposable
{
    private readonly IClientTransport _transport;
    private readonly INetClock _clock;
    private readonly INetLog _log;
    private readonly ClientSettings _settings;
    private readonly ClientMessages _messages;
    private readonly TimeSync _time = new();
    private readonly Queue<byte[]> _held = new();
    private readonly Dictionary<int, PropertyWriteRefusal> _pendingWrites = [];
    private bool _linkUp;
    private bool _welcomed;
    private double _lastHeard;
    private double _lastServiced = double.NaN;
    private double _nextPing;
    private DisconnectCause? _requestedCause;
    private int _nextRequestId;
    private int _lastViewIndex;
    private NetReader? _spareReader;
    private string _endpoint = "";

    public NetClient(IClientTransport transport, INetClock clock, ClientSettings? settings = null, INetLog? log = null)
    {
        _transport = transport;
        _clock = clock;
        _settings = settings ?? new ClientSettings();
        _log = log ?? new NullNetLog();
        var limits = _settings.Limits;
        // Leave room for what the server adds when it relays a message.
        _messages = new ClientMessages(limits with { MaxMessageBytes = limits.MaxMessageBytes - 64 });
        LocalPlayer = new Player(0, "", new PropertyTable(), isLocal: true);
    }

    // ---- notifications -------------------------------------------------------------------

    public event Action<ClientState, ClientState>? StateChanged;
    public event Action? ConnectedToMaster;
    public event Action<DisconnectCause>? Disconnected;
    public event Action? JoinedLobby;
    public event Action? LeftLobby;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action? LeftRoom;
    public event Action<short, string>? CreateRoomFailed;
    public event Action<short, string>? JoinRoomFailed;
    public event Action<Player>? PlayerEntered;
    public event Action<Player>? PlayerLeft;
    public event Action<Player>? MasterClientSwitched;

    /// <summary>A write to the room's properties arrived (this client's own included): the keys as written, and who wrote them.</summary>
    public event Action<IReadOnlyPropertyTable, SenderStamp>? RoomPropertiesUpdated;

    /// <summary>A write to a player's properties arrived: whose, the keys as written, and who wrote them.</summary>
    public event Action<Player, IReadOnlyPropertyTable, SenderStamp>? PlayerPropertiesUpdated;

    public event Action<PropertyWriteRefusal>? PropertiesWriteRefused;
    public event Action<short, string>? OperationRefused;
    public event Action<NetEvent>? EventReceived;
    public event Action<RemoteCallMessage>? RemoteCallReceived;
    public event Action<InstantiationRecord>? InstantiationReceived;
    public event Action<int>? DestroyReceived;
    public event Action<StreamMessage>? StreamReceived;

    /// <summary>
    /// The same streams as <see cref="StreamReceived"/>, raised before it, without copying the
    /// blob: for handlers that decode it at once, as the bytes are valid only during the call.
    /// </summary>
    public event StreamDataHandler? StreamDataReceived;

    public event Action<string>? SceneLoadRequested;

    // ---- state ---------------------------------------------------------------------------

    public ClientState State { get; private set; } = ClientState.PeerCreated;

    public DisconnectCause LastDisconnectCause { get; private set; } = DisconnectCause.None;

    /// <summary>Set by <see cref="Shutdown"/>: the program is quitting and no callback is raised any more.</summary>
    public bool Quitting { get; private set; }

    /// <summary>The region of the current or last connection.</summary>
    public string Region { get; private set; } = "";

    public bool IsConnected => _linkUp;

    public bool IsConnectedAndReady => _linkUp && State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;

    public bool InLobby { get; private set; }

    public bool InRoom => CurrentRoom is not null && State is ClientState.Joined;

    public ServerKind Server => State switch
    {
        ClientState.ConnectingToNameServer or ClientState.Authenticating => ServerKind.NameServer,
        ClientState.ConnectingToMasterServer or ClientState.ConnectedToMaster or ClientState.JoiningLobby
            or ClientState.JoinedLobby or ClientState.Joining => ServerKind.MasterServer,
        ClientState.ConnectingToGameServer or ClientState.Joined or ClientState.Leaving => ServerKind.GameServer,
        _ => ServerKind.None,
    };

    public Player LocalPlayer { get; }

    public Room? CurrentRoom { get; private set; }

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClientId == LocalPlayer.ActorNumber;

    public Player? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    /// <summary>Players of the current room other than the local one, by actor number.</summary>
    public IReadOnlyList<Player> OtherPlayers => CurrentRoom?.Players.Values.Where(p => !p.IsLocal).ToList() ?? [];

    /// <summary>When set, a client that is not master follows the master's scene loads.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>While set, received room traffic is held (in order) and dispatched once it is cleared; keep-alives go on.</summary>
    public bool DispatchPaused { get; set; }

    /// <summary>How many received messages wait for dispatch (while it is paused, or behind one that did).</summary>
    public int HeldMessageCount => _held.Count;

    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            var name = value ?? "";
            if (name == LocalPlayer.NickName) return;
            LocalPlayer.NickName = name;
            if (_welcomed) Send(_messages.Nickname(name));
        }
    }

    /// <summary>Shared network time in seconds since the server started, as estimated here.</summary>
    public double ServerTime => _clock.Seconds + _time.Offset;

    /// <summary>Shared time as wrapping 32-bit milliseconds.</summary>
    public int ServerTimestamp => Velkor.Net.ServerTimestamp.FromSeconds(ServerTime);

    /// <summary>Smoothed round-trip time in milliseconds.</summary>
    public int RoundTripTime => (int)Math.Round(_time.RoundTripSeconds * 1000);

    // ---- connection ----------------------------------------------------------------------

    /// <summary>Connects to a region; ignored (false) while connected or connecting. Unknown codes mean "eu".</summary>
    public bool Connect(string? region)
    {
        if (Quitting || State is not (ClientState.PeerCreated or ClientState.Disconnected)) return false;
        Region = _settings.ResolveRegion(region);
        _requestedCause = null;
        _welcomed = false;
        _linkUp = false;
        _time.Reset();
        _held.Clear();
        // Whatever a previous connection left in the transport belongs to that connection.
        while (_transport.TryReceive(out _)) { }
        SetState(ClientState.ConnectingToNameServer);
        _endpoint = _settings.EndpointFor(Region);
        _transport.Connect(_endpoint);
        return true;
    }

    /// <summary>Disconnects from any state; exactly one Disconnected callback follows, raised after the state is Disconnected.</summary>
    public void Disconnect() => Disconnect(DisconnectCause.DisconnectByClientLogic);

    /// <summary>For program exit: closes the link and suppresses every further callback.</summary>
    public void Shutdown()
    {
        Quitting = true;
        _transport.Disconnect();
        _linkUp = false;
        CurrentRoom = null;
        InLobby = false;
        State = ClientState.Disconnected;
    }

    public void Dispose()
    {
        Shutdown();
        _transport.Dispose();
    }

    /// <summary>Pumps the transport, dispatches what arrived, and sends keep-alives.</summary>
    public void Service()
    {
        if (Quitting) return;
        var stalled = false;
        while (!Quitting && State != ClientState.Disconnected && _transport.TryReceive(out var transportEvent))
        {
            // Asked per message: the process may have hung in the middle of taking them.
            stalled = stalled || HasStalled();
            switch (transportEvent.Kind)
            {
                case TransportEventKind.Connected: OnLinkUp(); break;
                case TransportEventKind.Data when !stalled: Receive(transportEvent.Data); break;
                case TransportEventKind.Disconnected: OnLinkDown(transportEvent); break;
            }
        }
        if (stalled || HasStalled()) DropAfterStall();
        _lastServiced = _clock.Seconds;
        DispatchHeld();
        KeepAlive();
    }

    private void Disconnect(DisconnectCause cause)
    {
        if (Quitting || State is ClientState.PeerCreated or ClientState.Disconnected or ClientState.Disconnecting) return;
        _requestedCause = cause;
        SetState(ClientState.Disconnecting);
        _transport.Disconnect();
    }

    private void OnLinkUp()
    {
        if (State != ClientState.ConnectingToNameServer) return;
        _linkUp = true;
        _lastHeard = _clock.Seconds;
        SetState(ClientState.Authenticating);
        Send(_messages.Hello(Region, LocalPlayer.NickName));
    }

    private void OnLinkDown(TransportEvent transportEvent)
    {
        var cause = _requestedCause ?? transportEvent.Reason switch
        {
            TransportCloseReason.ConnectFailed => DisconnectCause.ExceptionOnConnect,
            TransportCloseReason.Timeout => DisconnectCause.ClientTimeout,
            TransportCloseReason.ClosedByRemote => (CloseReason?)transportEvent.RemoteReason switch
            {
                CloseReason.ServerLogic => DisconnectCause.DisconnectByServerLogic,
                CloseReason.InvalidRegion => DisconnectCause.InvalidRegion,
                CloseReason.ServerFull => DisconnectCause.MaxCcuReached,
                CloseReason.Timeout => DisconnectCause.ServerTimeout,
                CloseReason.ProtocolError => DisconnectCause.ProtocolViolation,
                CloseReason.Shutdown => DisconnectCause.ServerShutdown,
                _ => DisconnectCause.DisconnectByServerReasonUnknown,
            },
            _ => DisconnectCause.DisconnectByServerReasonUnknown,
        };
        var why = transportEvent.Reason == TransportCloseReason.ConnectFailed && _requestedCause is null
            ? $"cannot connect to {_endpoint}: {transportEvent.Detail ?? "no answer"}"
            : null;
        FinishDisconnect(cause, why);
    }

    /// <param name="why">What went wrong beyond the cause, for a failure worth a warning (a connect that failed).</param>
    private void FinishDisconnect(DisconnectCause cause, string? why = null)
    {
        if (State == ClientState.Disconnected) return;
        _linkUp = false;
        _welcomed = false;
        _held.Clear();
        _pendingWrites.Clear();
        LastDisconnectCause = cause;
        InLobby = false;
        if (CurrentRoom is not null)
        {
            CurrentRoom = null;
            LocalPlayer.ActorNumber = 0;
            Raise(LeftRoom);
        }
        SetState(ClientState.Disconnected);
        // Only a disconnect this client asked for is routine; any other is a lost connection.
        if (why is not null) _log.Warning($"Disconnected: {cause} ({why}).");
        else if (cause == DisconnectCause.DisconnectByClientLogic) _log.Info($"Disconnected: {cause}.");
        else _log.Warning($"Disconnected: {cause}.");
        Raise(Disconnected, cause);
    }

    // A client that went unserviced for longer than the timeout has been silent that long to the
    // server too, which has let it go: the messages waiting in the transport are stale, and acting
    // on them (say, following a level load) would only strand the player. Only the link's own
    // close, which tells why, is still taken.
    private bool HasStalled() => _welcomed && _clock.Seconds - _lastServiced > _settings.TimeoutSeconds;

    private void DropAfterStall()
    {
        if (State is ClientState.Disconnected or ClientState.Disconnecting) return;
        _log.Warning("The client stalled past the timeout: the server has let it go.");
        _requestedCause ??= DisconnectCause.ClientTimeout;
        _transport.Disconnect();
        FinishDisconnect(DisconnectCause.ClientTimeout);
    }

    private void KeepAlive()
    {
        if (!_welcomed || State == ClientState.Disconnecting) return;
        var now = _clock.Seconds;
        if (now - _lastHeard > _settings.TimeoutSeconds)
        {
            _log.Warning("The server went silent.");
            _requestedCause ??= DisconnectCause.ClientTimeout;
            _transport.Disconnect();
            FinishDisconnect(DisconnectCause.ClientTimeout);
            return;
        }
        if (now >= _nextPing) SendPing(now);
    }

    private void SendPing(double now)
    {
        _nextPing = now + _settings.PingIntervalSeconds;
        Send(_messages.Ping(now));
    }

    // ---- lobby and rooms -----------------------------------------------------------------

    /// <summary>Joins the region's lobby; the state is JoiningLobby when this returns true.</summary>
    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster || InLobby) return Refuse("join the lobby");
        SetState(ClientState.JoiningLobby);
        Send(_messages.Simple(ClientOp.JoinLobby));
        return true;
    }

    public bool LeaveLobby()
    {
        if (!InLobby || State != ClientState.JoinedLobby) return Refuse("leave the lobby");
        Send(_messages.Simple(ClientOp.LeaveLobby));
        return true;
    }

    /// <summary>Joins the named room, creating it with the options when it does not exist, in one atomic request.</summary>
    public bool JoinOrCreateRoom(string name, RoomOptions options) => EnterRoom(EnterMode.JoinOrCreate, name, options);

    public bool JoinRoom(string name) => EnterRoom(EnterMode.Join, name, new RoomOptions());

    public bool CreateRoom(string name, RoomOptions options) => EnterRoom(EnterMode.Create, name, options);

    /// <summary>Leaves the room; the player is removed at once. Then LeftRoom and, back on the master, ConnectedToMaster.</summary>
    public bool LeaveRoom()
    {
        if (!InRoom) return Refuse("leave the room");
        SetState(ClientState.Leaving);
        Send(_messages.Simple(ClientOp.LeaveRoom));
        return true;
    }

    private bool EnterRoom(EnterMode mode, string name, RoomOptions options)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby)) return Refuse("enter a room");
        SetState(ClientState.Joining);
        Send(_messages.EnterRoom(mode, name, options, LocalPlayer.Properties));
        return true;
    }

    // ---- properties ----------------------------------------------------------------------

    /// <summary>Writes room properties (null deletes a key); with expected values it is a check-and-set.</summary>
    public bool SetRoomProperties(PropertyTable properties, PropertyTable? expected = null)
    {
        if (!InRoom) return Refuse("set room properties");
        return SendWrite(0, properties, expected);
    }

    /// <summary>
    /// Writes a player's properties: one's own, or anyone's as master. Outside a room only the
    /// local player's copy can be written, and it is sent along with the next room request.
    /// </summary>
    public bool SetPlayerProperties(int actorNumber, PropertyTable properties, PropertyTable? expected = null)
    {
        if (!InRoom)
        {
            if (actorNumber != LocalPlayer.ActorNumber) return Refuse("set another player's properties outside a room");
            LocalPlayer.Properties.ApplyWrite(properties);
            return true;
        }
        return SendWrite(actorNumber, properties, expected);
    }

    /// <summary>Changes the room's flags; only the master's request is honoured.</summary>
    public bool SetRoomFlags(bool? isOpen = null, bool? isVisible = null, byte? maxPlayers = null)
    {
        if (!InRoom) return Refuse("change the room flags");
        Send(_messages.RoomFlags(isOpen, isVisible, maxPlayers));
        return true;
    }

    /// <summary>Asks for a new master; honoured from the master, or when the master has been silent for a while.</summary>
    public bool SetMasterClient(int actorNumber)
    {
        if (!InRoom) return Refuse("switch the master");
        Send(_messages.WithInt(ClientOp.SetMaster, actorNumber));
        return true;
    }

    private bool SendWrite(int target, PropertyTable properties, PropertyTable? expected)
    {
        var requestId = ++_nextRequestId;
        Send(_messages.SetProperties(requestId, target, properties, expected));
        _pendingWrites[requestId] = new PropertyWriteRefusal(target, properties.Clone(), expected?.Clone(), 0, "");
        return true;
    }

    // ---- events, calls, objects, streams ---------------------------------------------------

    public bool RaiseEvent(byte code, object? content, EventReceivers receivers = EventReceivers.Others, bool reliable = true, IReadOnlyList<int>? targetActors = null)
    {
        if (!InRoom) return Refuse("raise an event");
        if (receivers == EventReceivers.Targets && targetActors is null) throw new ArgumentNullException(nameof(targetActors));
        Send(_messages.RaiseEvent(code, content, receivers, reliable, targetActors), reliable ? Delivery.ReliableOrdered : Delivery.UnreliableSequenced);
        return true;
    }

    public bool SendRemoteCall(int viewId, string method, RemoteCallTarget target, params object?[] args)
    {
        if (!InRoom) return Refuse("send a remote call");
        var sentTime = ServerTime;
        Send(_messages.RemoteCall(viewId, method, target, sentTime, args));
        if (target is RemoteCallTarget.All or RemoteCallTarget.AllBuffered)
            Raise(RemoteCallReceived, new RemoteCallMessage(viewId, method, args, LocalStamp, sentTime));
        return true;
    }

    /// <summary>Whether this client is in a room and has a view id of its range left to allocate.</summary>
    public bool HasFreeViewId => InRoom && _lastViewIndex < ProtocolLimits.ViewIdsPerActor - 1;

    /// <summary>A fresh view id of the local actor's range (actor × 1000 + n), allocated without a round trip.</summary>
    public int AllocateViewId()
    {
        if (!InRoom) throw new InvalidOperationException("View ids are allocated in a room.");
        if (_lastViewIndex >= ProtocolLimits.ViewIdsPerActor - 1) throw new InvalidOperationException("This actor has used all its view ids.");
        return LocalPlayer.ActorNumber * ProtocolLimits.ViewIdsPerActor + ++_lastViewIndex;
    }

    /// <summary>
    /// Creates a networked object: raised here at once as InstantiationReceived, sent to the
    /// others and kept for later joiners until destroyed or its owner leaves. A room object
    /// (scene view id below 1000, master only) outlives its creator.
    /// </summary>
    public InstantiationRecord? Instantiate(string template, Vector3 position, Quaternion rotation, object?[]? data = null, int? sceneViewId = null)
    {
        if (!InRoom) { Refuse("instantiate"); return null; }
        var viewId = sceneViewId ?? AllocateViewId();
        var record = new InstantiationRecord(viewId, LocalStamp, template, position, rotation, data);
        Send(_messages.Instantiate(viewId, template, position, rotation, data));
        Raise(InstantiationReceived, record);
        return record;
    }

    /// <summary>Destroys a networked object here at once and on every other client.</summary>
    public bool Destroy(int viewId)
    {
        if (!InRoom) return Refuse("destroy");
        Send(_messages.WithInt(ClientOp.Destroy, viewId));
        Raise(DestroyReceived, viewId);
        return true;
    }

    /// <summary>Sends one serialized state blob of an owned view to the others, unreliably.</summary>
    public bool SendStream(int viewId, ReadOnlySpan<byte> data)
    {
        if (!InRoom) return false;
        Send(_messages.Stream(viewId, ServerTime, data), Delivery.UnreliableSequenced);
        return true;
    }

    /// <summary>The master's scene load: raised here at once and published for clients that follow the master.</summary>
    public bool LoadScene(string sceneName)
    {
        if (!InRoom || !IsMasterClient) return Refuse("load a scene for the room");
        SendWrite(0, new PropertyTable { [ReservedKeys.CurrentScene] = sceneName }, null);
        Raise(SceneLoadRequested, sceneName);
        return true;
    }

    // ---- receiving -------------------------------------------------------------------------

    private void Receive(ReadOnlyMemory<byte> data)
    {
        _lastHeard = _clock.Seconds;
        // Pongs skip the queue, and so does everything while nothing is held: those are handled
        // straight from the transport's buffer. A held message outlives that buffer, so it is copied.
        if ((data.Length > 0 && data.Span[0] == (byte)ServerOp.Pong) || (_held.Count == 0 && CanDispatch))
        {
            Dispatch(data);
            return;
        }
        _held.Enqueue(data.ToArray());
        DispatchHeld();
    }

    private bool CanDispatch => !DispatchPaused && !Quitting && State != ClientState.Disconnected;

    private void DispatchHeld()
    {
        while (CanDispatch && _held.TryDequeue(out var data)) Dispatch(data);
    }

    private void Dispatch(ReadOnlyMemory<byte> data)
    {
        if (State == ClientState.Disconnecting) return;
        try
        {
            // One reader serves every message; a dispatch nested in a handler (one that services the client) makes its own.
            var reader = _spareReader ?? new NetReader(ReadOnlyMemory<byte>.Empty, _settings.Limits);
            _spareReader = null;
            try
            {
                reader.Load(data);
                Handle((ServerOp)reader.ReadByte(), reader);
            }
            finally
            {
                _spareReader = reader;
            }
        }
        catch (CodecException e)
        {
            _log.Warning("Malformed message from the server: " + e.Message);
            _transport.Disconnect();
            FinishDisconnect(DisconnectCause.Exception);
        }
    }

    private void Handle(ServerOp op, NetReader r)
    {
        switch (op)
        {
            case ServerOp.Welcome: OnWelcome(r); break;
            case ServerOp.Pong: OnPong(r); break;
            case ServerOp.LobbyJoined: OnLobbyJoined(r); break;
            case ServerOp.RoomListUpdate: OnRoomList(r); break;
            case ServerOp.LobbyLeft: r.EnsureEnd(); OnLobbyLeft(); break;
            case ServerOp.EnterFailed: OnEnterFailed(r); break;
            case ServerOp.RoomJoined: OnRoomJoined(r); break;
            case ServerOp.PlayerEntered: OnPlayerEntered(r); break;
            case ServerOp.PlayerLeft: OnPlayerLeft(r); break;
            case ServerOp.MasterChanged: OnMasterChanged(r); break;
            case ServerOp.LeftRoom: r.EnsureEnd(); OnLeftRoom(); break;
            case ServerOp.RoomFlags: OnRoomFlags(r); break;
            case ServerOp.PropertiesChanged: OnPropertiesChanged(r); break;
            case ServerOp.PropertiesRefused: OnPropertiesRefused(r); break;
            case ServerOp.Error: OnError(r); break;
            case ServerOp.Event: OnEvent(r); break;
            case ServerOp.RemoteCall: OnRemoteCall(r); break;
            case ServerOp.Instantiate: OnInstantiate(r); break;
            case ServerOp.Destroy: OnDestroy(r); break;
            case ServerOp.Stream: OnStream(r); break;
            case ServerOp.Nickname: OnNickname(r); break;
            default: throw new CodecException($"Unknown message code {(byte)op}.");
        }
    }

    private void OnWelcome(NetReader r)
    {
        var serverTime = r.ReadDouble();
        var region = r.ReadString(ProtocolLimits.MaxRegion);
        r.EnsureEnd();
        if (State != ClientState.Authenticating) throw new CodecException("Unexpected welcome.");
        _welcomed = true;
        Region = region;
        _time.Seed(serverTime, _clock.Seconds);
        SendPing(_clock.Seconds);
        EnterMaster();
    }

    private void EnterMaster()
    {
        SetState(ClientState.ConnectingToMasterServer);
        SetState(ClientState.ConnectedToMaster);
        Raise(ConnectedToMaster);
    }

    private void OnPong(NetReader r)
    {
        var sentAt = r.ReadDouble();
        var serverTime = r.ReadDouble();
        r.EnsureEnd();
        _time.AddSample(sentAt, serverTime, _clock.Seconds);
    }

    private void OnLobbyJoined(NetReader r)
    {
        var rooms = ReadRoomList(r);
        InLobby = true;
        if (State == ClientState.JoiningLobby) SetState(ClientState.JoinedLobby);
        Raise(JoinedLobby);
        Raise(RoomListUpdated, rooms);
    }

    private void OnRoomList(NetReader r) => Raise(RoomListUpdated, ReadRoomList(r));

    private static List<RoomInfo> ReadRoomList(NetReader r)
    {
        var count = r.ReadCount(3);
        var rooms = new List<RoomInfo>(count);
        for (var i = 0; i < count; i++)
        {
            var name = r.ReadString(ProtocolLimits.MaxRoomName);
            rooms.Add(r.ReadBool()
                ? new RoomInfo(name, true, 0, 0, false, new PropertyTable())
                : new RoomInfo(name, false, r.ReadByte(), r.ReadByte(), r.ReadBool(), r.ReadTable()));
        }
        r.EnsureEnd();
        return rooms;
    }

    private void OnLobbyLeft()
    {
        InLobby = false;
        if (State == ClientState.JoinedLobby) SetState(ClientState.ConnectedToMaster);
        Raise(LeftLobby);
    }

    private void OnEnterFailed(NetReader r)
    {
        var creating = r.ReadBool();
        var code = r.ReadShort();
        var message = r.ReadString();
        r.EnsureEnd();
        if (State == ClientState.Joining) SetState(InLobby ? ClientState.JoinedLobby : ClientState.ConnectedToMaster);
        if (creating) Raise(CreateRoomFailed, code, message);
        else Raise(JoinRoomFailed, code, message);
    }

    private void OnRoomJoined(NetReader r)
    {
        var created = r.ReadBool();
        var actor = r.ReadInt();
        var name = r.ReadString(ProtocolLimits.MaxRoomName);
        var maxPlayers = r.ReadByte();
        var isOpen = r.ReadBool();
        var isVisible = r.ReadBool();
        var master = r.ReadInt();
        var properties = r.ReadTable();
        var keys = new string[r.ReadCount(2)];
        for (var i = 0; i < keys.Length; i++) keys[i] = r.ReadString();
        var room = new Room(name, maxPlayers, isOpen, isVisible, master, properties, keys);
        var count = r.ReadCount(7);
        for (var i = 0; i < count; i++)
        {
            var (number, nick, props) = ReadPlayer(r);
            if (number == actor) continue;
            room.Add(new Player(number, nick, props, isLocal: false));
        }
        r.EnsureEnd();
        if (State != ClientState.Joining) throw new CodecException("Unexpected room entry.");

        LocalPlayer.ActorNumber = actor;
        room.Add(LocalPlayer);
        CurrentRoom = room;
        InLobby = false;
        _lastViewIndex = 0;
        SetState(ClientState.ConnectingToGameServer);
        SetState(ClientState.Joined);
        if (created) Raise(CreatedRoom);
        Raise(JoinedRoom);
        if (AutomaticallySyncScene && !IsMasterClient && room.Properties[ReservedKeys.CurrentScene] is string scene)
            Raise(SceneLoadRequested, scene);
    }

    private static SenderStamp ReadStamp(NetReader r) => new(r.ReadInt(), r.ReadBool());

    /// <summary>This client as the sender of what it delivers to itself at once, before any server has seen it.</summary>
    private SenderStamp LocalStamp => new(LocalPlayer.ActorNumber, IsMasterClient);

    private static (int Actor, string Nick, PropertyTable Properties) ReadPlayer(NetReader r) =>
        (r.ReadInt(), r.ReadString(ProtocolLimits.MaxNickname), r.ReadTable());

    private void OnPlayerEntered(NetReader r)
    {
        var (actor, nick, props) = ReadPlayer(r);
        r.EnsureEnd();
        if (CurrentRoom is not { } room) return;
        var player = new Player(actor, nick, props, isLocal: false);
        room.Add(player);
        Raise(PlayerEntered, player);
    }

    private void OnPlayerLeft(NetReader r)
    {
        var actor = r.ReadInt();
        r.EnsureEnd();
        if (CurrentRoom is { } room && room.Remove(actor, out var player) && player is not null) Raise(PlayerLeft, player);
    }

    private void OnMasterChanged(NetReader r)
    {
        var actor = r.ReadInt();
        r.EnsureEnd();
        if (CurrentRoom is not { } room) return;
        room.MasterClientId = actor;
        if (room.GetPlayer(actor) is { } player) Raise(MasterClientSwitched, player);
    }

    private void OnLeftRoom()
    {
        if (CurrentRoom is null) return;
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
        Raise(LeftRoom);
        if (State == ClientState.Leaving) EnterMaster();
    }

    private void OnRoomFlags(NetReader r)
    {
        var isOpen = r.ReadBool();
        var isVisible = r.ReadBool();
        var maxPlayers = r.ReadByte();
        r.EnsureEnd();
        if (CurrentRoom is not { } room) return;
        room.IsOpen = isOpen;
        room.IsVisible = isVisible;
        room.MaxPlayers = maxPlayers;
    }

    private void OnPropertiesChanged(NetReader r)
    {
        var target = r.ReadInt();
        var sender = ReadStamp(r);
        var requestId = r.ReadInt();
        var changes = r.ReadTable();
        r.EnsureEnd();
        if (CurrentRoom is not { } room) return;
        if (sender.Actor == LocalPlayer.ActorNumber) _pendingWrites.Remove(requestId);
        if (target == 0)
        {
            room.Properties.ApplyWrite(changes);
            room.NoteWriter(changes, sender);
            Raise(RoomPropertiesUpdated, changes, sender);
            if (AutomaticallySyncScene && sender.Actor != LocalPlayer.ActorNumber && changes[ReservedKeys.CurrentScene] is string scene)
                Raise(SceneLoadRequested, scene);
            return;
        }
        if (room.GetPlayer(target) is not { } player) return;
        player.Properties.ApplyWrite(changes);
        Raise(PlayerPropertiesUpdated, player, changes, sender);
    }

    private void OnPropertiesRefused(NetReader r)
    {
        var requestId = r.ReadInt();
        var code = r.ReadShort();
        var message = r.ReadString();
        r.EnsureEnd();
        if (!_pendingWrites.Remove(requestId, out var write)) return;
        // Losing a check-and-set race is how "first writer wins" works, not a fault.
        if (code == ErrorCode.ExpectedValuesMismatch) _log.Info($"Property write refused ({code}): {message}");
        else _log.Warning($"Property write refused ({code}): {message}");
        Raise(PropertiesWriteRefused, write with { Code = code, Message = message });
    }

    private void OnError(NetReader r)
    {
        var op = (ClientOp)r.ReadByte();
        var code = r.ReadShort();
        var message = r.ReadString();
        r.EnsureEnd();
        _log.Warning($"{op} refused ({code}): {message}");
        if (op == ClientOp.LeaveRoom && State == ClientState.Leaving) SetState(ClientState.Joined);
        if (op == ClientOp.JoinLobby && State == ClientState.JoiningLobby) SetState(ClientState.ConnectedToMaster);
        if (op == ClientOp.EnterRoom && State == ClientState.Joining) SetState(InLobby ? ClientState.JoinedLobby : ClientState.ConnectedToMaster);
        Raise(OperationRefused, code, message);
    }

    private void OnEvent(NetReader r)
    {
        var code = r.ReadByte();
        var sender = ReadStamp(r);
        var content = r.ReadValue();
        r.EnsureEnd();
        if (CurrentRoom is not null) Raise(EventReceived, new NetEvent(code, content, sender));
    }

    private void OnRemoteCall(NetReader r)
    {
        var viewId = r.ReadInt();
        var method = r.ReadString(ProtocolLimits.MaxMethodName);
        var sender = ReadStamp(r);
        var sentTime = r.ReadDouble();
        var args = r.ReadValueArray();
        r.EnsureEnd();
        if (CurrentRoom is not null) Raise(RemoteCallReceived, new RemoteCallMessage(viewId, method, args, sender, sentTime));
    }

    private void OnInstantiate(NetReader r)
    {
        var record = new InstantiationRecord(r.ReadInt(), ReadStamp(r), r.ReadString(ProtocolLimits.MaxTemplateName),
            r.ReadVector3(), r.ReadQuaternion(), r.ReadBool() ? r.ReadValueArray() : null);
        r.EnsureEnd();
        if (CurrentRoom is not null) Raise(InstantiationReceived, record);
    }

    private void OnDestroy(NetReader r)
    {
        var viewId = r.ReadInt();
        r.EnsureEnd();
        if (CurrentRoom is not null) Raise(DestroyReceived, viewId);
    }

    private void OnStream(NetReader r)
    {
        var viewId = r.ReadInt();
        var sender = r.ReadInt();
        var sentTime = r.ReadDouble();
        var data = r.ReadBytesAsSpan();
        r.EnsureEnd();
        if (CurrentRoom is null) return;
        // Copied only for handlers that may keep the message, and before any handler runs, as one
        // that services the client lets the transport reuse the buffer.
        var message = StreamReceived is null ? null : new StreamMessage(viewId, sender, sentTime, data.ToArray());
        RaiseStreamData(viewId, sender, sentTime, data);
        if (message is not null) Raise(StreamReceived, message);
    }

    private void OnNickname(NetReader r)
    {
        var actor = r.ReadInt();
        var nick = r.ReadString(ProtocolLimits.MaxNickname);
        r.EnsureEnd();
        if (CurrentRoom?.GetPlayer(actor) is { IsLocal: false } player) player.NickName = nick;
    }

    // ---- plumbing --------------------------------------------------------------------------

    private void Send(ReadOnlySpan<byte> message, Delivery delivery = Delivery.ReliableOrdered)
    {
        if (_linkUp) _transport.Send(message, delivery);
    }

    private bool Refuse(string what)
    {
        _log.Warning($"Cannot {what} in state {State}.");
        return false;
    }

    private void SetState(ClientState next)
    {
        if (State == next) return;
        var previous = State;
        State = next;
        Raise(StateChanged, previous, next);
    }

    // Handler by handler: a throwing one must neither leave the client half-way through a state
    // change nor keep the others from hearing. The event's name comes from the call site.
    private void Raise(Action? handlers, [CallerArgumentExpression(nameof(handlers))] string name = "")
    {
        if (!Quitting) HandlerCalls.InvokeEach(handlers, 0, static (h, _) => h(), _log, name);
    }

    private void Raise<T>(Action<T>? handlers, T a, [CallerArgumentExpression(nameof(handlers))] string name = "")
    {
        if (!Quitting) HandlerCalls.InvokeEach(handlers, a, static (h, a) => h(a), _log, name);
    }

    private void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, [CallerArgumentExpression(nameof(handlers))] string name = "")
    {
        if (!Quitting) HandlerCalls.InvokeEach(handlers, (a, b), static (h, args) => h(args.a, args.b), _log, name);
    }

    private void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c, [CallerArgumentExpression(nameof(handlers))] string name = "")
    {
        if (!Quitting) HandlerCalls.InvokeEach(handlers, (a, b, c), static (h, args) => h(args.a, args.b, args.c), _log, name);
    }

    private void RaiseStreamData(int viewId, int sender, double sentTime, ReadOnlySpan<byte> data)
    {
        if (!Quitting)
            HandlerCalls.InvokeEach(StreamDataReceived, new StreamData(viewId, sender, sentTime, data),
                static (h, s) => h(s.ViewId, s.Sender, s.SentTime, s.Data), _log, nameof(StreamDataReceived));
    }

    private readonly ref struct StreamData(int viewId, int sender, double sentTime, ReadOnlySpan<byte> data)
    {
        public readonly int ViewId = viewId;
        public readonly int Sender = sender;
        public readonly double SentTime = sentTime;
        public readonly ReadOnlySpan<byte> Data = data;
    }
}
