using System.Collections;
using System.Globalization;
using Velkor.Engine;
using Velkor.Engine.Randomness;
using Velkor.Engine.Routines;
using Velkor.Net;
using Velkor.Networking;
using VelkorSound;

namespace Velkor;

/// <summary>
/// Quick matchmaking from the main menu: Play picks a numbered public room, joins or creates it
/// in one request and retries after a failure when the lobby's list allows; while this client is
/// master it keeps the room's openness in step with its player count and decides when the mode
/// vote begins ("VTE_S" and "VTE_T"). The vote deactivates this object, which ends all of it,
/// and brings it back when the room is lost under the vote.
/// </summary>
public sealed class MatchmakingManager : NetCallbacksBehaviour
{
    public enum SearchState
    {
        Idle = 0,
        InFlight = 1,
        Creating = 2,
        Waiting = 3,
    }

    private const float _voteDelay = 5.0f;
    private const float PlayClickVolume = 0.8f;
    private static readonly Wait OneSecond = Wait.Seconds(1);

    private int _minPlayersToStart = 2;
    private byte _maxPlayersInRoom = 20;
    private int _maxRooms = 10;
    private Routine? _timerCoroutine;
    private float _searchStartTime;
    private Routine? _voteCoroutine;
    private MatchmakingUIManager? _ui;
    private readonly Dictionary<string, RoomInfo> _availableRooms = new(StringComparer.Ordinal);
    private string? _currentRoomName;
    private bool _isSearching;
    private SearchState _state = SearchState.Idle;

    public static MatchmakingManager? Instance { get; private set; }

    /// <summary>A search is under way, from an accepted Play until it is cancelled or the client disconnects.</summary>
    public static bool IsSearching => Instance.IsAlive() && Instance._isSearching;

    internal SearchState State => _state;

    private NetClient? Client => Session.Client;

    private Room? CurrentRoom => Client is { InRoom: true } client ? client.CurrentRoom : null;

    private bool IsMaster => Client is { InRoom: true, IsMasterClient: true };

    protected override void OnCreate()
    {
        if (!this.MayRegister(Instance)) return;
        Instance = this;
        _ui = GetComponent<MatchmakingUIManager>();
        _ui?.BindPlayButton(OnPlayClicked);
        _ui?.SetInteractable(false);
        _ui?.ShowIdleState();
    }

    protected override void OnFirstFrame()
    {
        if (Client is { } client)
        {
            if (client.InRoom) client.LeaveRoom();
            if (client.NickName.Length == 0)
                client.NickName = string.Format(CultureInfo.InvariantCulture, "Player{0}", SeededRandom.Range(10000, 99999));
            client.AutomaticallySyncScene = true;
        }
        if (RCService.Instance.IsAlive())
        {
            var rc = RCService.Instance;
            _minPlayersToStart = rc.MinPlayersToStart;
            _maxPlayersInRoom = rc.MaxPlayersInRoom;
            _maxRooms = rc.MaxRooms;
            rc.OnConfigApplied += OnRcUpdated;
        }
    }

    protected override void OnDestroyed()
    {
        if (RCService.Instance.IsAlive()) RCService.Instance.OnConfigApplied -= OnRcUpdated;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>New matchmaking limits; as master of a room, the room follows them (never below its player count).</summary>
    public void OnRcUpdated(int min, byte max, int maxRooms)
    {
        _minPlayersToStart = min;
        _maxPlayersInRoom = max;
        _maxRooms = maxRooms;
        if (!IsMaster || CurrentRoom is not { } room) return;
        var capacity = (byte)Math.Max(max, room.PlayerCount);
        if (capacity != room.MaxPlayers) Client!.SetRoomFlags(maxPlayers: capacity);
        Client!.SetRoomProperties(new PropertyTable { [GameKeys.Room.MIN_PLAYERS_TO_START] = min });
    }

    /// <summary>The Play button: starts a search, or cancels the one under way.</summary>
    public void OnPlayClicked()
    {
        var client = Client;
        if (_isSearching || client is { InRoom: true })
        {
            CancelSearching();
            return;
        }
        if (client is not { IsConnectedAndReady: true, State: ClientState.JoinedLobby })
        {
            _ui?.SetInteractable(false);
            return;
        }
        if (GlobalSoundManager.Instance.IsAlive()) GlobalSoundManager.Instance.PlayPlayUIButtonClick(PlayClickVolume);
        _state = SearchState.Idle;
        _isSearching = true;
        _ui?.ShowSearchingState();
        StartSearchTimer();
        TryJoinOrCreate();
    }

    /// <summary>Ends the search unless a request is in flight or a room is being created.</summary>
    internal void CancelSearching()
    {
        if (!_isSearching || _state is not (SearchState.Idle or SearchState.Waiting)) return;
        if (Client is { InRoom: true } client) client.LeaveRoom();
        StopSearchTimer();
        _isSearching = false;
        _state = SearchState.Idle;
        _ui?.ShowIdleState();
        _ui?.SetInteractable(false);
    }

    internal void StartSearchTimer()
    {
        _searchStartTime = (float)World.Time.FrameTime;
        _timerCoroutine = StartRoutine(UpdateSearchTimer());
    }

    internal void StopSearchTimer()
    {
        if (_timerCoroutine is null) return;
        StopRoutine(_timerCoroutine);
        _timerCoroutine = null;
    }

    private IEnumerator UpdateSearchTimer()
    {
        while (_isSearching)
        {
            var elapsed = (float)World.Time.FrameTime - _searchStartTime;
            var minutes = (int)(elapsed / 60);
            var seconds = (int)(elapsed % 60);
            _ui?.SetInfoText("Searching... " + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds));
            yield return OneSecond;
        }
    }

    internal void TryJoinOrCreate()
    {
        if (_state != SearchState.Idle || Client is not { } client) return;
        _currentRoomName = PickRoomName();
        _state = SearchState.InFlight;
        _ui?.SetInteractable(false);
        client.JoinOrCreateRoom(_currentRoomName, BuildOptions());
    }

    internal string PickRoomName() => CommonRoomNames.Pick(_availableRooms.Values, _maxRooms);

    internal RoomOptions BuildOptions() => new()
    {
        IsVisible = true,
        IsOpen = true,
        MaxPlayers = _maxPlayersInRoom,
        CustomProperties = new PropertyTable { [GameKeys.Room.MIN_PLAYERS_TO_START] = _minPlayersToStart },
        LobbyPropertyKeys = [GameKeys.Room.MIN_PLAYERS_TO_START],
    };

    /// <summary>A failed join or create: wait for the next room list, without the room that refused as closed or full.</summary>
    internal void OnAttemptFailed(short code)
    {
        _state = SearchState.Waiting;
        if (code is ErrorCode.GameClosed or ErrorCode.GameFull && _currentRoomName is not null)
            _availableRooms.Remove(_currentRoomName);
        if (Client is { InLobby: false }) PhotonHelpers.SafeJoinLobby();
    }

    internal bool CanEnterOrCreateNow() => CommonRoomNames.CanEnterOrCreate(_availableRooms.Values, _maxRooms);

    /// <summary>As master: starts the vote at once in a full room, otherwise after the countdown.</summary>
    internal void TryToStartVote()
    {
        if (!IsMaster || CurrentRoom is not { } room) return;
        var count = room.PlayerCount;
        if (count < _minPlayersToStart) return;
        if (count == room.MaxPlayers)
        {
            if (_voteCoroutine is not null)
            {
                StopRoutine(_voteCoroutine);
                _voteCoroutine = null;
            }
            SetVoteStart();
            return;
        }
        if (_voteCoroutine is null) _voteCoroutine = StartRoutine(VoteCountdownRoutine());
    }

    private IEnumerator VoteCountdownRoutine()
    {
        var elapsed = 0f;
        while (elapsed < _voteDelay)
        {
            if (CurrentRoom is not { } room || room.PlayerCount < _minPlayersToStart)
            {
                _voteCoroutine = null;
                yield break;
            }
            elapsed += World.Time.DeltaTime;
            yield return null;
        }
        _voteCoroutine = null;
        if (CurrentRoom is { } current && current.PlayerCount >= _minPlayersToStart) SetVoteStart();
    }

    /// <summary>Declares the vote start; only the first such write in a room succeeds.</summary>
    internal void SetVoteStart()
    {
        if (Client is not { InRoom: true } client) return;
        client.SetRoomProperties(
            new PropertyTable { [GameKeys.Room.VOTE_MODE_START] = true, [GameKeys.Room.VOTE_MODE_START_TIME] = client.ServerTime },
            new PropertyTable { [GameKeys.Room.VOTE_MODE_START] = null });
    }

    // ---- networking callbacks ----------------------------------------------------------------

    public override void OnCreatedRoom()
    {
        _state = SearchState.Creating;
        _ui?.SetInteractable(true);
    }

    public override void OnJoinedRoom()
    {
        _state = SearchState.Idle;
        _ui?.ShowSearchingState();
        _ui?.SetInteractable(CurrentRoom is { } room && room.PlayerCount < _minPlayersToStart);
    }

    public override void OnCreateRoomFailed(short code, string message) => OnAttemptFailed(code);

    public override void OnJoinRoomFailed(short code, string message) => OnAttemptFailed(code);

    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        foreach (var room in rooms)
        {
            if (room.RemovedFromList) _availableRooms.Remove(room.Name);
            else _availableRooms[room.Name] = room;
        }
        if (_isSearching && _state == SearchState.Waiting && CanEnterOrCreateNow())
        {
            _state = SearchState.Idle;
            TryJoinOrCreate();
        }
    }

    public override void OnLeftRoom() => CancelSearching();

    public override void OnDisconnected(DisconnectCause cause) => EndSearch();

    /// <summary>
    /// Back on the Play panel after a vote whose room is gone. The vote had switched this object
    /// off, which stopped its routines, so it heard neither the leave nor the disconnect: no
    /// search, and Play usable as soon as the client is in the lobby.
    /// </summary>
    internal void ReturnFromVote()
    {
        _timerCoroutine = null;
        _voteCoroutine = null;
        EndSearch();
        _ui?.SetInteractable(Client is { IsConnectedAndReady: true, State: ClientState.JoinedLobby });
    }

    private void EndSearch()
    {
        StopSearchTimer();
        _isSearching = false;
        _state = SearchState.Idle;
        _ui?.ShowIdleState();
        _ui?.SetInteractable(false);
    }

    public override void OnConnectedToMaster() => PhotonHelpers.SafeJoinLobby();

    public override void OnJoinedLobby()
    {
        _availableRooms.Clear();
        _ui?.SetInteractable(true);
    }

    public override void OnLeftLobby()
    {
        _availableRooms.Clear();
        CancelSearching();
    }

    public override void OnPlayerEnteredRoom(Player player)
    {
        if (CurrentRoom is not { } room) return;
        if (_isSearching) _ui?.SetInteractable(room.PlayerCount < _minPlayersToStart);
        if (!IsMaster) return;
        TryToStartVote();
        if (room.PlayerCount >= room.MaxPlayers) Client!.SetRoomFlags(isOpen: false);
    }

    public override void OnPlayerLeftRoom(Player player)
    {
        if (CurrentRoom is not { } room) return;
        if (IsMaster && room.PlayerCount < room.MaxPlayers) Client!.SetRoomFlags(isOpen: true);
        if (_isSearching) _ui?.SetInteractable(true);
    }

    public override void OnMasterClientSwitched(Player newMaster)
    {
        if (newMaster.IsLocal && CurrentRoom is { } room && room.PlayerCount >= _minPlayersToStart) TryToStartVote();
    }
}
