/*
 * Turns player status, countdown and room events into a single round end on each client. Status
 * changes, departures and the countdown lead to CheckRoomCompletion, which applies the mode's rule
 * and calls EndRound; a game end or an expired race timer read from the room calls EndRound
 * directly. EndRound raises the local event on every client, but only the master writes to the
 * room, through WriteDecision. The recorded game end comes back as a property update, which starts
 * the leave delay. The expired countdown opens the checks, and the two other flags close them.
 */
using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Decides on each client when a round is over: in Mayhem and ColorDash when at most one active
/// player is left, in FaceToFace when everyone has finished or the race time ran out. The master
/// records the winner and the game end in the room; every client leaves the room 3 s after the
/// game end arrives. At the vote start in the lobby it has the local player's per-round keys
/// cleared and the chosen vehicle published. Lives across scene loads.
/// </summary>
public sealed class GameFlowManager : NetworkBehaviour
{
    public const float LeaveDelaySeconds = 3;

    private bool _countdownTimerIsExpired;
    /// <summary>
    /// True once this client, as master, has written a last survivor or has seen the game end in
    /// the room; only a mode change clears it.
    /// </summary>
    private bool _hasModeCompletedBeenSet;
    /// <summary>
    /// Lets EndRound act once per round. The next countdown's expiry clears it, not the mode
    /// change.
    /// </summary>
    private bool _hasGameEnded;
    private PhotonEventRelay? _relay;
    private PlayerStatusManager? _status;

    public static GameFlowManager? Instance { get; private set; }

    private static GameMode CurrentMode => GameModeManager.CurrentSceneMode?.modeType ?? GameMode.None;

    private static bool PlayMode => CurrentMode is GameMode.Mayhem or GameMode.FaceToFace or GameMode.ColorDash;

    private static GameType CurrentGameType =>
        GameModeManager.CurrentSceneMode.TryGetGameType(out var type) ? type : GameType.Race;

    private NetClient? Client => Session.Client;

    protected override void OnCreate()
    {
        if (!this.MayRegister(Instance)) return;
        Instance = this;
        World.KeepAcrossLoads(Owner);
    }

    protected override void OnFirstFrame()
    {
        _relay = PhotonEventRelay.Instance;
        _status = PlayerStatusManager.Instance;
        if (!_relay.IsAlive() || !_status.IsAlive())
        {
            Log.Error("[GameFlowManager] Essential singleton missing in scene.");
            // Both fields are cleared, so OnDestroyed knows that nothing was subscribed, even if
            // one of the two was found.
            _relay = null;
            _status = null;
            return;
        }
        _status.PlayerStatusChanged += OnPlayerStatusChanged;
        _status.ActivePlayersCountChanged += OnActivePlayersCountChanged;
        _relay.PlayerLeftRoom += OnPlayerLeftRoom;
        _relay.RoomPropertiesUpdated += OnRoomPropertiesUpdate;
        _relay.MasterClientSwitched += OnMasterClientSwitched;
        InitialCountdownTimer.OnCountdownTimerHasExpired += OnCountdownTimerIsExpired;
        GameModeManager.OnModeChanged += OnModeChanged;
    }

    protected override void OnDestroyed()
    {
        if (_status is not null)
        {
            _status.PlayerStatusChanged -= OnPlayerStatusChanged;
            _status.ActivePlayersCountChanged -= OnActivePlayersCountChanged;
        }
        if (_relay is not null)
        {
            _relay.PlayerLeftRoom -= OnPlayerLeftRoom;
            _relay.RoomPropertiesUpdated -= OnRoomPropertiesUpdate;
            _relay.MasterClientSwitched -= OnMasterClientSwitched;
            InitialCountdownTimer.OnCountdownTimerHasExpired -= OnCountdownTimerIsExpired;
            GameModeManager.OnModeChanged -= OnModeChanged;
        }
        // A duplicate that OnCreate refused must not clear the registered instance.
        if (Instance == this) Instance = null;
    }

    private void OnModeChanged(GameMode mode)
    {
        // Closes CheckRoomCompletion until the new mode's own countdown has expired.
        _countdownTimerIsExpired = false;
        _hasModeCompletedBeenSet = false;
    }

    private void OnCountdownTimerIsExpired()
    {
        _countdownTimerIsExpired = true;
        _hasGameEnded = false;
        // Mayhem and ColorDash may already be down to one player at this moment. FaceToFace is
        // checked as players pass or leave.
        if (CurrentMode != GameMode.FaceToFace) CheckRoomCompletion();
    }

    private void OnPlayerStatusChanged(int actorNumber, string key, object? value)
    {
        if (!PlayMode) return;
        if (CurrentGameType == GameType.BattleRoyale)
        {
            if (key == GameKeys.Player.ELIMINATED) CheckRoomCompletion();
            return;
        }
        if (key == CurrentMode.GetPassKey() && value is true)
        {
            if (Client?.CurrentRoom?.GetPlayer(actorNumber) is not { } player) return;
            // Every pass tries to write, but WriteDecision takes only undecided keys, so the first
            // finisher stays the winner. It comes before CheckRoomCompletion, which may end the
            // round on this same pass.
            if (Client.IsMasterClient) WriteRaceWinner(player);
            if (actorNumber == Client.LocalPlayer.ActorNumber) LocalEvents.RaiseLocalPlayerFinished();
        }
        CheckRoomCompletion();
    }

    private void OnActivePlayersCountChanged()
    {
        if (PlayMode && _countdownTimerIsExpired && !_hasModeCompletedBeenSet) CheckRoomCompletion();
    }

    private void OnPlayerLeftRoom(Player player)
    {
        // A departure can leave a single active player, or only players who have passed, so the
        // rule is applied again.
        if (PlayMode) CheckRoomCompletion();
    }

    private void OnMasterClientSwitched(Player newMaster)
    {
        // The new master applies the rule itself, because DetermineWinner and SetGameEnd write on
        // the master alone.
        if (PlayMode && Client is { IsMasterClient: true }) CheckRoomCompletion();
    }

    private void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        // Has to stand before the PlayMode test, which would return in the lobby, where the vote
        // starts.
        if (RoomDecision.Has(changed, GameKeys.Room.VOTE_MODE_START, writer) && _status.IsAlive())
        {
            _status.ResetLocalCustomProperties();
            _status.UpdatePlayerVehicleProps();
        }
        if (!PlayMode) return;

        if (RoomDecision.Has(changed, GameKeys.Room.CURRENT_GAME_ENDED, writer))
        {
            // A client whose own check has not ended the round yet does so here, so its results
            // begin before the leave delay runs out.
            if (!_hasGameEnded) EndRound();
            _hasModeCompletedBeenSet = true;
            if (Client?.CurrentRoom is { } room) StartRoutine(LeaveAfterDelay(room));
        }
        if (CurrentMode == GameMode.FaceToFace && RoomDecision.Has(changed, GameKeys.Room.FACETOFACE_TIMER_EXPIRED, writer))
            EndRound();

        var mode = CurrentMode;
        // If one update carries both keys, only the loaded event is raised.
        if (RoomDecision.Has(changed, mode.GetLoadedKey(), writer)) LocalEvents.RaiseLevelLoaded();
        else if (RoomDecision.Has(changed, mode.GetGameStartedKey(), writer)) LocalEvents.RaiseGameModeStarted();

        if (RoomDecision.Has(changed, GameKeys.Room.WINNING_PLAYER_NAME, writer) && changed[GameKeys.Room.WINNING_PLAYER_NAME] is string name)
        {
            // Null when the update has no actor number; IsLocalPlayer then compares nicknames.
            var winnerActor = changed[GameKeys.Room.WINNING_PLAYER_ACTOR] as int?;
            if (!IsLocalPlayer(winnerActor, name)) LocalEvents.RaiseRaceWinnerDeclared(name);
        }
    }

    private void CheckRoomCompletion()
    {
        if (!_countdownTimerIsExpired || _hasGameEnded || Client is not { InRoom: true } || _hasModeCompletedBeenSet) return;
        if (GameModeManager.CurrentSceneMode is null) return;
        var finished = CurrentMode switch
        {
            GameMode.Mayhem or GameMode.ColorDash => IsOnePlayerRemaining(),
            GameMode.FaceToFace => AreAllPlayersPassed(),
            _ => false,
        };
        if (finished) EndRound();
    }

    // A count not yet taken (-1) says nothing: it must not end a round that has only begun.
    private bool IsOnePlayerRemaining()
    {
        var remaining = _status?.GetActivePlayerCount() ?? -1;
        if (remaining < 0) return false;
        // The winner is written before EndRound records the game end. With 2 active players the
        // round goes on; with 1 or 0 it ends.
        if (remaining <= 1) DetermineWinner();
        return remaining < 2;
    }

    private void DetermineWinner()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room }) return;
        var players = room.Players.Values;
        // Judged from the players' own properties, not from the count that led here. One player
        // alive wins, none alive hands the win to the last to die, and with two or more nothing is
        // written.
        var alive = players.Where(p => !p.CustomProperties.ContainsKey(GameKeys.Player.DEATH_TIME)
            && p.CustomProperties[GameKeys.Player.ELIMINATED] is not true).ToList();
        if (alive.Count == 1) SetWinner(alive[0]);
        else if (alive.Count == 0 && room.PlayerCount > 0) SetWinner(LastToDie(players));
    }

    /// <summary>The player with the latest death time; on equal times the one met first in the room's order.</summary>
    internal static Player LastToDie(IEnumerable<Player> players)
    {
        Player? last = null;
        var lastTime = double.NegativeInfinity;
        foreach (var player in players)
        {
            var time = DeathTimeOf(player);
            // The strict comparison keeps the earlier player on a tie: times of 12.5, 30 and 30
            // give the second player.
            if (last is null || time > lastTime)
            {
                last = player;
                lastTime = time;
            }
        }
        // Null only for an empty sequence, which DetermineWinner rules out by testing PlayerCount.
        return last!;
    }

    /// <summary>A death time that is missing, not a double or not a finite number counts as 0, so every pair compares.</summary>
    internal static double DeathTimeOf(Player player) =>
        player.CustomProperties[GameKeys.Player.DEATH_TIME] is double time && double.IsFinite(time) ? time : 0;

    private void SetWinner(Player winner)
    {
        var vehicle = winner.CustomProperties[GameKeys.Player.PLAYER_VEHICLE_NAME] as string ?? "";
        // The four keys go out as one write, so the name, actor and vehicle in the room belong to
        // the same player.
        WriteDecision(new PropertyTable
        {
            [GameKeys.Room.WINNING_PLAYER_NAME] = winner.NickName,
            [GameKeys.Room.WINNING_PLAYER_ACTOR] = winner.ActorNumber,
            [GameKeys.Room.WINNING_PLAYER_VEHICLE_NAME] = vehicle,
            [GameKeys.Room.GAME_ENDED_WITH_WINNER] = true,
        });
        // Stops later checks on the master. The check in progress still reaches EndRound, since
        // IsOnePlayerRemaining goes on to return true.
        _hasModeCompletedBeenSet = true;
    }

    private void WriteRaceWinner(Player player) =>
        WriteDecision(new PropertyTable { [GameKeys.Room.WINNING_PLAYER_NAME] = player.NickName, [GameKeys.Room.WINNING_PLAYER_ACTOR] = player.ActorNumber });

    /// <summary>One check-and-set of the keys, taken only while none of them holds a master's decision.</summary>
    private void WriteDecision(PropertyTable decision)
    {
        if (Client is { CurrentRoom: { } room } client)
            client.SetRoomProperties(decision, RoomDecision.Undecided(room, [.. decision.Keys]));
    }

    private bool AreAllPlayersPassed()
    {
        if (Client?.CurrentRoom is not { } room) return false;
        var passKey = CurrentMode.GetPassKey();
        // Only players in the room's list count: with 3 of 4 passed, the race is complete once the
        // fourth is gone from it.
        return room.Players.Values.All(p => p.CustomProperties[passKey] is true);
    }

    private void EndRound()
    {
        if (_hasGameEnded) return;
        // Set before the event is raised, so a handler that leads back here returns at the test
        // above.
        _hasGameEnded = true;
        LocalEvents.RaiseRoundOver();
        Log.Info("[GameFlowManager] Round Over.");
        SetGameEnd();
    }

    private void SetGameEnd()
    {
        if (Client is { IsMasterClient: true }) WriteDecision(new PropertyTable { [GameKeys.Room.CURRENT_GAME_ENDED] = true });
    }

    // Leaves only the room the game end was announced in: a client already elsewhere stays.
    private IEnumerator LeaveAfterDelay(Room room)
    {
        yield return Wait.Seconds(LeaveDelaySeconds);
        if (Client is { InRoom: true, CurrentRoom: { } current } client && current == room) client.LeaveRoom();
    }

    // The winner is recognised by actor number where the room carries it: nicknames are not unique.
    private bool IsLocalPlayer(int? winnerActor, string winnerName)
    {
        if (Client is not { LocalPlayer: { } local }) return false;
        return winnerActor is { } actor ? actor == local.ActorNumber : winnerName == local.NickName;
    }
}
