using System.Globalization;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The local player's figures of a match for the results screen: the time in the round, the
/// vehicle, the place among the room's players and the credits earned. It pays those credits
/// (and one trophy to the winner) into the wallet, at most once per match. It computes when
/// the local vehicle dies (battle modes), when the local player finishes (races) and once more
/// at round over, always inside the handler of that event, because the results screen reads the
/// figures 0.2 s later.
/// </summary>
public sealed class MatchSummaryManager : NetworkBehaviour
{
    public const string NoTime = "00:00.00s";

    private static readonly int[] RewardTable = [800, 400, 150, 100, 50];

    private string _aliveDuration = NoTime;
    private string? _lastVehicleName;
    private string? _totalPlace;
    private int _earnedThisMatch;
    private int _placeInt;
    private bool _isTimerRunning;
    private double _startTime;
    private double _pauseDelta;
    private int _initialPlayersCount;
    private ICurrencyService _currencyService = null!;
    private CurrencyService.ITrophyService _trophyService = null!;
    private GameType _currentGameType;

    // Noted before the wallet is credited: the echo of "RWD_G" comes later, and the last racer's
    // finish and the round over can be computed in one frame.
    private bool _rewardPaid;

    // The first computation in a room fixes the place, as the first one fixes the time.
    private bool _placeTaken;
    private bool _subscribed;

    public string AliveDuration => _aliveDuration;

    public string? LastVehicleName => _lastVehicleName;

    public string? TotalPlace => _totalPlace;

    public int EarnedThisMatch => _earnedThisMatch;

    public int PlaceInt => _placeInt;

    public GameMode CurrentGameMode => GameModeManager.CurrentSceneMode?.modeType ?? GameMode.None;

    private NetClient? InRoomClient => Session.Client is { InRoom: true } client ? client : null;

    /// <summary>The credits of a place: 800, 400, 150, 100, 50 for the first five, 0 for any other.</summary>
    public static int GetRewardByPlace(int place) => place is >= 1 and <= 5 ? RewardTable[place - 1] : 0;

    protected override void OnCreate()
    {
        _currencyService = CurrencyService.Instance;
        _trophyService = CurrencyService.TrophyService.Instance;
        _currentGameType = GameModeManager.CurrentSceneMode.TryGetGameType(out var type) ? type : GameType.Race;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        InitialCountdownTimer.OnCountdownTimerHasExpired += OnCountdownExpired;
        LocalEvents.RoundOver += OnRoundOver;
        if (_currentGameType == GameType.BattleRoyale) LocalEvents.LocalPlayerDied += OnLocalPlayerDied;
        else LocalEvents.LocalPlayerFinished += OnLocalPlayerFinished;
    }

    protected override void OnDisable() => UnsubscribeEvents();

    public void UnsubscribeEvents()
    {
        if (!_subscribed) return;
        _subscribed = false;
        InitialCountdownTimer.OnCountdownTimerHasExpired -= OnCountdownExpired;
        LocalEvents.RoundOver -= OnRoundOver;
        if (_currentGameType == GameType.BattleRoyale) LocalEvents.LocalPlayerDied -= OnLocalPlayerDied;
        else LocalEvents.LocalPlayerFinished -= OnLocalPlayerFinished;
    }

    // ---- events --------------------------------------------------------------------------------

    public void OnCountdownExpired()
    {
        _initialPlayersCount = InRoomClient?.CurrentRoom?.PlayerCount ?? 0;
        StartInternalTimer();
    }

    public void OnLocalPlayerDied() => Compute();

    public void OnLocalPlayerFinished() => Compute();

    public void OnRoundOver()
    {
        UnsubscribeEvents();
        Compute();
    }

    // ---- time counter --------------------------------------------------------------------------

    public void StartInternalTimer()
    {
        _startTime = Now - _pauseDelta;
        _isTimerRunning = true;
    }

    public void StopTimer() => StopAndGetTimerValue();

    public float GetTimerValue() => _isTimerRunning ? (float)Elapsed() : (float)_pauseDelta;

    public float StopAndGetTimerValue()
    {
        if (!_isTimerRunning) return (float)_pauseDelta;
        var elapsed = Elapsed();
        _isTimerRunning = false;
        _pauseDelta = elapsed;
        return (float)elapsed;
    }

    // Shared time can be corrected backwards under the counter; a time in the round is never negative.
    private double Elapsed()
    {
        var elapsed = Now - _startTime;
        return double.IsFinite(elapsed) && elapsed > 0 ? elapsed : 0;
    }

    private double Now => Session.Client?.ServerTime ?? 0;

    // ---- one computation -----------------------------------------------------------------------

    private void Compute()
    {
        UpdateFormattedTime();
        FetchLastVehicleName();
        FetchTotalPlace();
        GiveRewardForPlace();
    }

    /// <summary>Stops the counter at the first computation and keeps that time, formatted as mm:ss.hh followed by "s".</summary>
    public string UpdateFormattedTime()
    {
        if (!_isTimerRunning) return _aliveDuration;
        _aliveDuration = FormatDuration(StopAndGetTimerValue());
        return _aliveDuration;
    }

    /// <summary>Minutes, seconds and hundredths, each cut toward zero: 83.456 s is "01:23.45s".</summary>
    internal static string FormatDuration(float t)
    {
        var minutes = (int)(t / 60);
        var seconds = (int)(t % 60);
        var hundredths = (int)(t * 100 % 100);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2:00}s", minutes, seconds, hundredths);
    }

    /// <summary>
    /// The vehicle the local player published for this match ("PLR_VCL_NME"); when it published
    /// none, the arena's default vehicle that its spawn made; "" outside a room.
    /// </summary>
    public void FetchLastVehicleName()
    {
        if (InRoomClient?.LocalPlayer is not { } local)
        {
            _lastVehicleName = "";
            return;
        }
        _lastVehicleName = local.CustomProperties.TryGetValue(GameKeys.Player.PLAYER_VEHICLE_NAME, out var name) ? name?.ToString() ?? "" : "";
        // A profile that never chose a car publishes no name and drives the spawn's default vehicle.
        if (_lastVehicleName.Length == 0 && World.FindFirst<SpawnManager>()?.defaultVehicle is { multiplayerPrefabName.Length: > 0 } spawned)
            _lastVehicleName = spawned.multiplayerPrefabName;
    }

    /// <summary>
    /// The place: in a race one more than the other players already through, or "DNF"; otherwise
    /// the rank among the room's players, the living first, then the later deaths before the earlier.
    /// </summary>
    public void FetchTotalPlace()
    {
        if (_placeTaken) return;
        if (InRoomClient is not { CurrentRoom: { } room, LocalPlayer: { } local })
        {
            _totalPlace = "";
            _placeInt = 0;
            return;
        }
        _placeTaken = true;

        if (RacePassKey() is { } passKey)
        {
            if (local.CustomProperties[passKey] is not true)
            {
                _totalPlace = "DNF";
                _placeInt = 0;
                return;
            }
            _placeInt = 1 + room.Players.Values.Count(p => p.ActorNumber != local.ActorNumber && p.CustomProperties[passKey] is true);
        }
        else
        {
            _placeInt = 1 + RankedIndex(room.Players.Values, local.ActorNumber);
        }
        var total = _initialPlayersCount > 0 ? _initialPlayersCount : room.PlayerCount;
        _totalPlace = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _placeInt, total);
    }

    /// <summary>Pays the place's credits (and a trophy for the winner) unless this match has already paid.</summary>
    public void GiveRewardForPlace()
    {
        var local = InRoomClient?.LocalPlayer;
        if (_rewardPaid || local?.CustomProperties[GameKeys.Player.REWARD_GIVEN] is true) return;
        if (_currentGameType == GameType.Race && !HasFinishedRace())
        {
            _earnedThisMatch = 0;
            return;
        }
        if (_placeInt is < 1 or > 5)
        {
            _earnedThisMatch = 0;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Player finished #{0}, no reward.", _placeInt));
            return;
        }

        var amount = GetRewardByPlace(_placeInt);
        _earnedThisMatch = amount;
        _rewardPaid = true;
        if (local is not null) WriteRewardFlag(local);
        _currencyService.Add(amount);
        if (_placeInt == 1) _trophyService.Add(1);
    }

    public bool HasFinishedRace()
    {
        if (_currentGameType != GameType.Race) return true;
        return GameModeManager.CurrentSceneMode is { } mode
            && mode.modeType.TryGetRacePassKeys(out var passKey, out _)
            && InRoomClient?.LocalPlayer?.CustomProperties[passKey] is true;
    }

    // The flag is set against its present state, so the write succeeds only once per match.
    private void WriteRewardFlag(Player local)
    {
        var present = local.CustomProperties.TryGetValue(GameKeys.Player.REWARD_GIVEN, out var current);
        InRoomClient!.SetPlayerProperties(local.ActorNumber,
            new PropertyTable { [GameKeys.Player.REWARD_GIVEN] = true },
            new PropertyTable { [GameKeys.Player.REWARD_GIVEN] = present ? current : null });
    }

    // The race rule applies to a race arena whose mode has a pass key; every other case is ranked.
    private static string? RacePassKey()
    {
        var sceneMode = GameModeManager.CurrentSceneMode;
        return sceneMode.TryGetGameType(out var type) && type == GameType.Race && sceneMode!.modeType.TryGetRacePassKeys(out var key, out _)
            ? key
            : null;
    }

    /// <summary>
    /// The index of <paramref name="actor"/> among <paramref name="players"/> ordered the living
    /// first, then by death time from latest to earliest, equal keys in the given order; -1 when
    /// absent. Death times are read as the winner decision reads them, so place 1 is its winner.
    /// </summary>
    internal static int RankedIndex(IEnumerable<Player> players, int actor)
    {
        var ranked = players
            .OrderByDescending(IsAlive)
            .ThenByDescending(GameFlowManager.DeathTimeOf)
            .Select(p => p.ActorNumber)
            .ToList();
        return ranked.IndexOf(actor);
    }

    private static bool IsAlive(Player player) =>
        player.CustomProperties[GameKeys.Player.ELIMINATED] is not true && !player.CustomProperties.ContainsKey(GameKeys.Player.DEATH_TIME);
}
