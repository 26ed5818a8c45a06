using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Randomness;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The lobby's game-mode vote. Once the master has declared the vote start, every client shows
/// the vote page for a window of shared time; each player votes once, counted in the room's
/// "Vote_{mode}" counters by check-and-set increments. At the end of the window the master picks
/// the leading mode (ties broken by a generator seeded from the vote start) and publishes it as
/// "SelectedMode"; every client then announces it and asks for the networked load of its arena.
/// A client that loses its room meanwhile (it leaves, or is dropped) closes the page and hands
/// the Play panel back to matchmaking.
/// </summary>
public sealed class ModeVoteManager : NetCallbacksBehaviour
{
    /// <summary>One votable mode and the widgets of its entry on the vote page.</summary>
    public sealed class GameModeData
    {
        public GameMode modeType;
        public Button? voteButton;
        public Label? voteInfoText;
        public RectTransform? voteGO;
        public RectTransform? voteWinBorder;
        public Image? voteWinGradient;
        public Color winUIColor = Color.White;
    }

    public const string VOTED_KEY = GameKeys.Player.HAS_VOTED;
    public const string START_KEY = GameKeys.Room.VOTE_MODE_START;
    public const string START_TIME_KEY = GameKeys.Room.VOTE_MODE_START_TIME;
    public const string SELECTED_MODE_KEY = "SelectedMode";

    private static readonly Wait OneRealSecond = Wait.RealSeconds(1);

    public MatchmakingManager? matchmakingManager;
    public List<GameModeData> gameModes = [];
    public Canvas? votePage;
    public Label? voteDurationText;
    public Label? numberOfPlayersText;

    private int _voteDuration = 4;
    private int _postVoteCountdown = 1;
    private List<GameMode> _cachedTopModes = [];
    private int _cachedBestVotes;
    private Routine? _voteRoutine;
    private Routine? _postVoteRoutine;
    private bool _voteShown;
    private bool _hasVoted;
    private bool _voteCountdownOver;
    private bool _postVoteCountdownOver;
    private GameMode? _pendingVote;
    private List<Color> _restingGradients = [];

    private NetClient? Client => Session.Client;

    private Room? CurrentRoom => Client is { InRoom: true } client ? client.CurrentRoom : null;

    protected override void OnCreate()
    {
        DisableVotePage();
        _restingGradients = gameModes.ConvertAll(entry => entry.voteWinGradient.IsAlive() ? entry.voteWinGradient.Color : Color.White);
        foreach (var entry in gameModes)
        {
            var mode = entry.modeType;
            if (entry.voteButton.IsAlive()) entry.voteButton.Clicked.Bind(() => VoteForMode(mode));
            if (entry.voteWinBorder.IsAlive()) entry.voteWinBorder.Owner.SetActive(false);
        }
    }

    /// <summary>The vote buttons' handler: one vote per player, counted while this client's window is open.</summary>
    public void VoteForMode(GameMode mode)
    {
        // A vote after the window has closed could not be counted; it is neither sent nor shown.
        if (_hasVoted || _voteCountdownOver) return;
        if (Client is not { InRoom: true } client) return;
        if (!gameModes.Exists(entry => entry.modeType == mode))
        {
            Log.Warning($"[ModeVoteManager] {mode} is not on the vote page.");
            return;
        }
        client.SetPlayerProperties(client.LocalPlayer.ActorNumber, new PropertyTable { [VOTED_KEY] = true });
        _hasVoted = true;
        LockAllButtons();
        _pendingVote = mode;
        SendVoteIncrement(mode);
    }

    /// <summary>Adds one to the mode's counter, expecting the value this client last saw.</summary>
    private void SendVoteIncrement(GameMode mode)
    {
        if (CurrentRoom is not { } room) return;
        var key = VoteTally.CounterKey(mode);
        room.CustomProperties.TryGetValue(key, out var seen);
        if (seen is not (null or int)) Log.Warning($"[ModeVoteManager] Counter {key} holds a {seen.GetType().Name}; counting from 0.");
        var next = seen is int count ? count + 1 : 1;
        Client!.SetRoomProperties(new PropertyTable { [key] = next }, new PropertyTable { [key] = seen });
    }

    internal void EnableVotePage()
    {
        if (votePage.IsAlive()) votePage.Owner.SetActive(true);
    }

    internal void DisableVotePage()
    {
        if (votePage.IsAlive()) votePage.Owner.SetActive(false);
    }

    internal void StartVoteUI(double startTime)
    {
        if (matchmakingManager.IsAlive()) matchmakingManager.Owner.SetActive(false);
        if (Client is { InRoom: true, IsMasterClient: true } client) client.SetRoomFlags(isOpen: false);
        if (numberOfPlayersText.IsAlive()) numberOfPlayersText.Text = $"{CurrentRoom?.PlayerCount ?? 0} Players";
        EnableVotePage();
        _voteShown = true;
        StopRoutine(_voteRoutine);
        _voteRoutine = StartRoutine(VoteCountdown(startTime));
        if (_voteRoutine is { IsRunning: false }) _voteRoutine = null;
    }

    private IEnumerator VoteCountdown(double startTime)
    {
        var endTime = startTime + _voteDuration;
        while (true)
        {
            if (Client is not { InRoom: true } client)
            {
                _voteRoutine = null;
                yield break;
            }
            var now = client.ServerTime;
            if (now >= endTime) break;
            if (voteDurationText.IsAlive()) voteDurationText.Text = ((int)MathF.Ceiling((float)(endTime - now))).ToString();
            yield return null;
        }
        _cachedTopModes = VoteTally.TopModes(gameModes.Select(entry => entry.modeType), CurrentRoom!.CustomProperties, out _cachedBestVotes);
        _voteCountdownOver = true;
        LockAllButtons();
        MasterPickAndPublish(_cachedTopModes, _cachedBestVotes);
        _voteRoutine = null;
    }

    /// <summary>On the master only, and only while no mode is published: picks among the top modes and publishes the pick.</summary>
    internal void MasterPickAndPublish(List<GameMode> topModes, int bestVotes)
    {
        if (Client is not { InRoom: true, IsMasterClient: true } client || CurrentRoom is not { } room) return;
        if (room.CustomProperties.ContainsKey(SELECTED_MODE_KEY) || topModes.Count == 0) return;
        if (room.CustomProperties[START_TIME_KEY] is not double startTime)
        {
            Log.Warning($"[ModeVoteManager] No vote start time in the room; no mode published.");
            return;
        }
        SeededRandom.InitState(VoteTieBreak.SeedFromStartTime(startTime));
        var n = topModes.Count;
        var index = bestVotes < 1 || n >= 2 ? SeededRandom.Range(0, n) : 0;
        client.SetRoomProperties(
            new PropertyTable { [SELECTED_MODE_KEY] = (int)topModes[index] },
            new PropertyTable { [SELECTED_MODE_KEY] = null });
    }

    internal void LockAllButtons()
    {
        foreach (var entry in gameModes)
            if (entry.voteButton.IsAlive()) entry.voteButton.Interactable = false;
    }

    internal void UpdateVoteCountersUI()
    {
        if (CurrentRoom is not { } room) return;
        foreach (var entry in gameModes)
        {
            var count = VoteTally.CountOf(room.CustomProperties, entry.modeType);
            if (entry.voteInfoText.IsAlive()) entry.voteInfoText.Text = count.ToString();
            if (entry.voteGO.IsAlive()) entry.voteGO.Owner.SetActive(count > 0);
        }
    }

    internal void HighlightWinner(GameMode winner)
    {
        foreach (var entry in gameModes)
        {
            var won = entry.modeType == winner;
            if (entry.voteWinBorder.IsAlive()) entry.voteWinBorder.Owner.SetActive(won);
            if (won && entry.voteWinGradient.IsAlive()) entry.voteWinGradient.Color = entry.winUIColor;
        }
    }

    private IEnumerator PostVoteCountdown(GameMode selectedMode)
    {
        LockAllButtons();
        for (var i = _postVoteCountdown; i > 0; i--)
        {
            if (voteDurationText.IsAlive()) voteDurationText.Text = $"{selectedMode} starts in {i}";
            yield return OneRealSecond;
        }
        _postVoteCountdownOver = true;
        LoadSceneNetworked(selectedMode);
    }

    internal void LoadSceneNetworked(GameMode selectedMode)
    {
        if (SceneController.Instance.IsAlive()) SceneController.Instance.LoadSceneNetworked(selectedMode);
    }

    // ---- networking callbacks ----------------------------------------------------------------

    public override void OnJoinedRoom()
    {
        if (CurrentRoom is { } room && room.CustomProperties[START_KEY] is true) StartVoteFromRoom(room);
    }

    public override void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        if (CurrentRoom is not { } room) return;
        if (RoomDecision.Has(changed, START_KEY, writer) && changed[START_KEY] is true) StartVoteFromRoom(room);
        if (RoomDecision.Has(changed, SELECTED_MODE_KEY, writer) && TryReadSelectedMode(room, out var selected))
        {
            // The result ends the window: its countdown must not overwrite the announcement.
            StopRoutine(_voteRoutine);
            _voteRoutine = null;
            _voteCountdownOver = true;
            HighlightWinner(selected);
            StopRoutine(_postVoteRoutine);
            _postVoteRoutine = StartRoutine(PostVoteCountdown(selected));
        }
        UpdateVoteCountersUI();
    }

    public override void OnPlayerPropertiesUpdate(Player player, IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        if (!player.IsLocal || !changed.TryGetValue(VOTED_KEY, out var value)) return;
        switch (value)
        {
            case null:
                _hasVoted = false;
                break;
            case bool voted:
                _hasVoted = voted;
                if (voted) LockAllButtons();
                break;
            default:
                Log.Warning($"[ModeVoteManager] Ignoring {VOTED_KEY} of type {value.GetType().Name}.");
                break;
        }
    }

    public override void OnPropertiesWriteRefused(PropertyWriteRefusal refusal)
    {
        if (!refusal.IsRoom || _pendingVote is not { } mode || _voteCountdownOver) return;
        if (!refusal.Properties.ContainsKey(VoteTally.CounterKey(mode))) return;
        // Another vote changed the counter first: count again from its new value while the window is open.
        if (refusal.Code == ErrorCode.ExpectedValuesMismatch)
        {
            SendVoteIncrement(mode);
            return;
        }
        // Any other refusal would come back the same on every resend.
        _pendingVote = null;
        Log.Warning($"[ModeVoteManager] Vote for {mode} refused ({refusal.Code}): {refusal.Message}; not counted.");
    }

    public override void OnLeftRoom() => CloseVote();

    public override void OnDisconnected(DisconnectCause cause) => CloseVote();

    /// <summary>
    /// The room is gone under the vote: nothing of it can be counted or loaded any more, so the
    /// page closes and matchmaking, switched off when the vote began, takes over again.
    /// </summary>
    private void CloseVote()
    {
        if (!_voteShown) return;
        _voteShown = false;
        StopRoutine(_voteRoutine);
        StopRoutine(_postVoteRoutine);
        _voteRoutine = null;
        _postVoteRoutine = null;
        _cachedTopModes = [];
        _cachedBestVotes = 0;
        _hasVoted = false;
        _voteCountdownOver = false;
        _postVoteCountdownOver = false;
        _pendingVote = null;
        ResetPage();
        DisableVotePage();
        if (!matchmakingManager.IsAlive()) return;
        matchmakingManager.Owner.SetActive(true);
        matchmakingManager.ReturnFromVote();
    }

    /// <summary>The page as it was before any vote, for the next room's vote.</summary>
    private void ResetPage()
    {
        for (var i = 0; i < gameModes.Count; i++)
        {
            var entry = gameModes[i];
            if (entry.voteButton.IsAlive()) entry.voteButton.Interactable = true;
            if (entry.voteInfoText.IsAlive()) entry.voteInfoText.Text = "0";
            if (entry.voteGO.IsAlive()) entry.voteGO.Owner.SetActive(false);
            if (entry.voteWinBorder.IsAlive()) entry.voteWinBorder.Owner.SetActive(false);
            if (entry.voteWinGradient.IsAlive()) entry.voteWinGradient.Color = _restingGradients[i];
        }
    }

    public override void OnMasterClientSwitched(Player newMaster)
    {
        if (!newMaster.IsLocal || Client is not { InRoom: true } client) return;
        if (_voteCountdownOver)
        {
            client.SetRoomFlags(isOpen: false);
            MasterPickAndPublish(_cachedTopModes, _cachedBestVotes);
        }
        if (_postVoteCountdownOver && CurrentRoom is { } room && TryReadSelectedMode(room, out var selected))
            LoadSceneNetworked(selected);
    }

    private void StartVoteFromRoom(Room room)
    {
        if (room.CustomProperties[START_TIME_KEY] is double startTime) StartVoteUI(startTime);
        else Log.Warning("[ModeVoteManager] Vote start without a start time; ignored.");
    }

    private bool TryReadSelectedMode(Room room, out GameMode mode)
    {
        mode = GameMode.None;
        if (!room.CustomProperties.TryGetValue(SELECTED_MODE_KEY, out var value) || value is null) return false;
        if (value is int number && gameModes.Exists(entry => (int)entry.modeType == number))
        {
            mode = (GameMode)number;
            return true;
        }
        Log.Warning($"[ModeVoteManager] Ignoring {SELECTED_MODE_KEY} = {value}: not a mode on the vote page.");
        return false;
    }
}
