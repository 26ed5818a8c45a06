using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// One status model over the players' properties that every client computes alike: a player is
/// active until "ELM" is true on them, and a racer has passed once the mode's pass key is true.
/// It is the one write path for eliminations, keeps the count of active players, reports every
/// player property change, and resets and publishes the local player's per-round keys when a
/// vote starts. It lives across scene loads; a later copy removes its own object.
/// </summary>
public sealed class PlayerStatusManager : NetworkBehaviour
{
    private const string SelectedVehicleNameKey = "SelectedVehicleName";
    private const string SelectedColorIndexPrefix = "SelectedColorIndex_";

    private readonly string _eliminatedKey = GameKeys.Player.ELIMINATED;
    private int _lastActivePlayerCount = -1;
    private int _totalActivePlayers;
    private PhotonEventRelay? _relay;

    /// <summary>The registered service, or null.</summary>
    public static PlayerStatusManager? Instance { get; private set; }

    /// <summary>The number of active players changed.</summary>
    public event Action? ActivePlayersCountChanged;

    /// <summary>One property of one player changed: actor number, key, value (null for a deleted key).</summary>
    public event Action<int, string, object?>? PlayerStatusChanged;

    /// <summary>A player's "ELM" arrived as true.</summary>
    public event Action<int>? PlayerEliminated;

    private GameMode CurrentGameMode => GameModeManager.CurrentSceneMode?.modeType ?? GameMode.None;

    private NetClient? InRoomClient => Session.Client is { InRoom: true } client ? client : null;

    // ---- writes --------------------------------------------------------------------------------

    /// <summary>
    /// Writes a batch of keys on one player in one plain write. A true "ELM" is stamped with the
    /// death time "DTH_T" and a true "FTF_P" with the pass time "FTF_T" (shared time). Dropped
    /// whole outside a room, for a player not in the room or already eliminated, and, in Mayhem
    /// and ColorDash, for an elimination that would remove the last player this client sees.
    /// </summary>
    public void SetPlayerGameKeys(int actorNumber, params (string Key, object? Value)[] props)
    {
        if (InRoomClient is not { CurrentRoom: { } room } client) return;
        if (CurrentGameMode is GameMode.Mayhem or GameMode.ColorDash && Eliminates(props) && WouldEliminateTheLast(room)) return;
        if (room.GetPlayer(actorNumber) is not { } target || IsEliminated(target)) return;

        var table = new PropertyTable();
        foreach (var (key, value) in props)
        {
            table[key] = value;
            if (value is not true) continue;
            if (key == _eliminatedKey) table[GameKeys.Player.DEATH_TIME] = client.ServerTime;
            else if (key == GameKeys.Player.FACETOFACE_MODE_PASSED) table[GameKeys.Player.FACETOFACE_MODE_PASS_TIME] = client.ServerTime;
        }
        Write(client, actorNumber, table);
        UpdateActivePlayersCount();
    }

    /// <summary>Deletes, in one write, every per-round key the local player holds.</summary>
    public void ResetLocalCustomProperties()
    {
        if (InRoomClient is not { } client) return;
        var held = client.LocalPlayer.CustomProperties;
        var table = new PropertyTable();
        foreach (var key in PlayerKeysCache.Resettable)
            if (held.ContainsKey(key)) table[key] = null;
        // An empty write would change nothing.
        if (table.Count > 0) Write(client, client.LocalPlayer.ActorNumber, table);
    }

    /// <summary>Publishes the stored vehicle ("PLR_VCL_NME") and its stored colour ("CLR_IDX") on the local player.</summary>
    public void UpdatePlayerVehicleProps()
    {
        if (InRoomClient is not { } client) return;
        var vehicleName = LocalStore.Current.GetString(SelectedVehicleNameKey);
        var table = new PropertyTable
        {
            [GameKeys.Player.PLAYER_VEHICLE_NAME] = LocalPlayerPrefs.LoadMultiplayerPrefabName(),
            [GameKeys.Player.VEHICLE_COLOR_INDEX] = LocalStore.Current.GetInt(SelectedColorIndexPrefix + vehicleName),
        };
        Write(client, client.LocalPlayer.ActorNumber, table);
    }

    /// <summary>On the master only: eliminates every player of the room who has not passed, then recounts.</summary>
    public void EliminateNotPassedPlayers(GameMode mode)
    {
        if (InRoomClient is not { IsMasterClient: true, CurrentRoom: { } room }) return;
        var passKey = mode.GetPassKey();
        foreach (var player in room.Players.Values.ToList())
            if (!HasPassed(player, passKey)) SetPlayerGameKeys(player.ActorNumber, (_eliminatedKey, true));
        UpdateActivePlayersCount();
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>The active count at the last count, -1 before the first count in a room.</summary>
    public int GetActivePlayerCount() => _lastActivePlayerCount;

    public int GetTotalActivePlayers() => _totalActivePlayers;

    public bool IsPlayerActive(int actorNumber) => GetPlayerByActorNumber(actorNumber) is { } player && !IsEliminated(player);

    public bool IsPlayerPassed(int actorNumber, GameMode mode) =>
        GetPlayerByActorNumber(actorNumber) is { } player && HasPassed(player, mode.GetPassKey());

    /// <summary>Whether some active player has not passed; false outside a room or for a mode without a pass key.</summary>
    public bool HasUnpassedPlayers(GameMode mode)
    {
        if (InRoomClient is not { CurrentRoom: { } room }) return false;
        var passKey = mode.GetPassKey();
        if (passKey.Length == 0) return false;
        return room.Players.Values.Any(p => !IsEliminated(p) && !HasPassed(p, passKey));
    }

    /// <summary>Over the room's active players: how many have passed, and how many there are.</summary>
    public (int Passed, int Active) GetPassedAndActiveCounts(GameMode mode)
    {
        if (InRoomClient is not { CurrentRoom: { } room }) return (0, 0);
        var passKey = mode.GetPassKey();
        var active = room.Players.Values.Where(p => !IsEliminated(p)).ToList();
        return (active.Count(p => HasPassed(p, passKey)), active.Count);
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (!this.MayRegister(Instance)) return;
        Instance = this;
        World.KeepAcrossLoads(Owner);
    }

    protected override void OnFirstFrame()
    {
        if (!PhotonEventRelay.Instance.IsAlive())
        {
            Log.Error("PhotonEventRelay.Instance is null. Make sure it's in the scene");
            return;
        }
        _relay = PhotonEventRelay.Instance;
        _relay.PlayerLeftRoom += OnPlayerLeftRoom;
        _relay.PlayerPropertiesUpdated += OnPlayerPropertiesUpdated;
    }

    protected override void OnDestroyed()
    {
        if (_relay is not null)
        {
            _relay.PlayerLeftRoom -= OnPlayerLeftRoom;
            _relay.PlayerPropertiesUpdated -= OnPlayerPropertiesUpdated;
            _relay = null;
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- from the relay ------------------------------------------------------------------------

    private void OnPlayerPropertiesUpdated(Player player, IReadOnlyPropertyTable changed)
    {
        UpdateActivePlayersCount();
        foreach (var (key, value) in changed)
            HandlerInvoker.Invoke(PlayerStatusChanged, nameof(PlayerStatusChanged),
                h => ((Action<int, string, object?>)h)(player.ActorNumber, key, value));
        if (changed.TryGetBool(_eliminatedKey, out var eliminated) && eliminated)
            HandlerInvoker.Invoke(PlayerEliminated, nameof(PlayerEliminated), h => ((Action<int>)h)(player.ActorNumber));
    }

    private void OnPlayerLeftRoom(Player player) => UpdateActivePlayersCount();

    // ---- helpers -------------------------------------------------------------------------------

    private void UpdateActivePlayersCount()
    {
        if (InRoomClient is not { CurrentRoom: { } room }) return;
        var count = room.Players.Values.Count(p => !IsEliminated(p));
        if (count == _lastActivePlayerCount) return;
        _lastActivePlayerCount = count;
        _totalActivePlayers = count;
        HandlerInvoker.Invoke(ActivePlayersCountChanged, nameof(ActivePlayersCountChanged), h => ((Action)h)());
    }

    private bool Eliminates((string Key, object? Value)[] props) =>
        props.Any(p => p.Key == _eliminatedKey && p.Value is true);

    // Fewer than two active players, or all but one already carrying a death time.
    private bool WouldEliminateTheLast(Room room)
    {
        var players = room.Players.Values;
        return players.Count(p => !IsEliminated(p)) < 2
            || players.Count(CarriesDeathTime) >= room.PlayerCount - 1;
    }

    private bool IsEliminated(Player player) => player.CustomProperties.TryGetBool(_eliminatedKey, out var eliminated) && eliminated;

    private static bool HasPassed(Player player, string passKey) =>
        player.CustomProperties.TryGetBool(passKey, out var passed) && passed;

    private static bool CarriesDeathTime(Player player) =>
        player.CustomProperties.TryGetValue(GameKeys.Player.DEATH_TIME, out var value) && value is not (null or "");

    private Player? GetPlayerByActorNumber(int actorNumber) => InRoomClient?.CurrentRoom?.GetPlayer(actorNumber);

    private static void Write(NetClient client, int actorNumber, PropertyTable table)
    {
        try
        {
            client.SetPlayerProperties(actorNumber, table);
        }
        catch (CodecException e)
        {
            Log.Error($"[PlayerStatusManager] Properties of actor {actorNumber} not written: {e.Message}");
        }
    }
}
