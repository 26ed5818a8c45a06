using Velkor.Engine;
using Velkor.Engine.UI;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Plays the scenario the way a player would: it presses the menu's Play button once the client
/// is in the lobby with the matchmaking limits loaded (and past the front end and back from the
/// garage, if it visits them), and the chosen mode's vote button once the vote page is up; back
/// in the menu for another match, it does both again. Buttons are pressed through <see cref="Button.Press"/>, so only what the
/// game bound to them runs, and only while the game lets them be pressed.
/// </summary>
public sealed class ScenarioDriver : Behaviour
{
    private MilestoneWriter? _report;
    private MilestoneObserver? _observer;
    private GarageDriver? _garage;
    private FrontEndDriver? _frontEnd;
    private int _match = 1;
    private int _matches = 1;
    private bool _play;
    private GameMode? _vote;
    private RCService? _limits;
    private bool _limitsLoaded;
    private bool _playPressed;
    private bool _voteCast;
    private bool _votePageSeen;
    private bool _playReadyReported;

    /// <summary>Sets the scenario; called once, right after the component is added.</summary>
    public void Follow(ClientOptions options, MilestoneObserver observer, MilestoneWriter report, GarageDriver? garage = null, FrontEndDriver? frontEnd = null)
    {
        _garage = garage;
        _frontEnd = frontEnd;
        _play = options.Play;
        _matches = options.Matches;
        _vote = options.Vote;
        _observer = observer;
        _report = report;
    }

    protected override void OnCreate() => World.KeepAcrossLoads(Owner);

    // The menu's services exist from the scene build on; without remote configuration the
    // matchmaking keeps its defaults and there is nothing to wait for.
    protected override void OnFirstFrame()
    {
        if (RCService.Instance.IsAlive())
        {
            _limits = RCService.Instance;
            _limits.OnConfigApplied += OnLimitsApplied;
        }
        else
        {
            _limitsLoaded = true;
        }
    }

    protected override void OnDestroyed() => StopWatchingLimits();

    protected override void OnFrame()
    {
        if (_observer is { } observer && observer.Match != _match && observer.Match <= _matches)
        {
            // Back in the menu for another match: it is played from its start. After the last
            // one the client stays in the menu until its run ends.
            _match = observer.Match;
            _playPressed = false;
            _voteCast = false;
            _votePageSeen = false;
        }
        if (_play && !_playPressed && _limitsLoaded && _garage is null or { IsDone: true } && _frontEnd is null or { IsDone: true }
            && NetworkSession.Of(World).Client is { State: ClientState.JoinedLobby })
            TryPressPlay();
        if (_vote is { } mode && !_voteCast && _observer is { VoteStarted: true })
            TryVote(mode);
        // The vote page is the menu's: an arena has none to watch.
        if (!_playReadyReported && _observer?.LoadedArena is null) WatchForPlayAfterVote();
    }

    private void WatchForPlayAfterVote()
    {
        var page = World.FindFirst<ModeVoteManager>()?.votePage;
        if (page is null) return;
        if (page.Owner.ActiveSelf)
        {
            _votePageSeen = true;
            return;
        }
        // The vote may have started and ended between two frames (a hung client drops its room at once).
        var voteBegan = _votePageSeen || _observer is { VoteStarted: true };
        if (!voteBegan || World.FindFirst<MatchmakingUIManager>()?.playButton is not { Interactable: true }) return;
        _playReadyReported = true;
        _report?.Write(new Milestone(Milestone.PlayReady));
    }

    private void TryPressPlay()
    {
        if (World.FindFirst<MatchmakingUIManager>()?.playButton is not { } button || !button.Press()) return;
        _playPressed = true;
        _report?.Write(new Milestone(Milestone.PlayPressed));
    }

    private void TryVote(GameMode mode)
    {
        var entry = World.FindFirst<ModeVoteManager>()?.gameModes.Find(e => e.modeType == mode);
        if (entry?.voteButton is not { } button || !button.Press()) return;
        _voteCast = true;
        _report?.Write(new Milestone(Milestone.VoteCast) { Mode = mode.ToString() });
    }

    private void OnLimitsApplied(int minPlayers, byte capacity, int rooms)
    {
        _limitsLoaded = true;
        StopWatchingLimits();
    }

    private void StopWatchingLimits()
    {
        if (_limits is not null) _limits.OnConfigApplied -= OnLimitsApplied;
        _limits = null;
    }
}
