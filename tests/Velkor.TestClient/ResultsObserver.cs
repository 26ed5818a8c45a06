using Velkor.Engine;
using Velkor.Engine.UI;
using Velkor.Networking;

namespace Velkor.TestClient;

/// <summary>
/// Reports the end of each match as the player sees it: the place and time once the match
/// summary has them, the credits and trophies of the wallet when the results first come up
/// (against the balances when the arena's summary first appeared, before anything was paid),
/// every page of the results screen with the buttons it offers, and the return to the main menu.
/// With a choice it presses the results screen's buttons as a player would: only once the button
/// is fully shown and can be used.
/// </summary>
public sealed class ResultsObserver : Behaviour
{
    private MilestoneWriter? _report;
    private ResultsChoice? _choice;
    private readonly SceneLookup<MatchSummaryManager> _summaries = new();
    private MatchSummaryManager? _summary;
    private (int Credits, int Trophies) _before;
    private bool _placeReported;
    private bool _rewardReported;
    private (string Page, string Buttons)? _lastShown;
    private string? _exitPressedOn;

    /// <summary>The main menu is back after an arena.</summary>
    public bool ReturnedToMenu { get; private set; }

    /// <summary>Where milestones go and what to press; set once, right after the component is added.</summary>
    public void Follow(MilestoneWriter report, ResultsChoice? choice)
    {
        _report = report;
        _choice = choice;
    }

    protected override void OnCreate()
    {
        World.KeepAcrossLoads(Owner);
        World.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed() => World.SceneLoaded -= OnSceneLoaded;

    protected override void OnFrame()
    {
        if (_summaries.In(World) is not { } summary) return;
        if (summary != _summary) BeginMatch(summary);
        ReportPlace(summary);
        if (World.FindFirst<EndGameResultsSequence>() is not { } results || CurrentPage(results) is not { } page) return;
        if (!_rewardReported)
        {
            _rewardReported = true;
            Write(WithWallet(new Milestone(Milestone.Reward) { Earned = summary.EarnedThisMatch }));
        }
        var buttons = Offered(page.Root);
        var shown = (page.Name, string.Join(",", buttons.Select(b => b.Name)));
        if (_lastShown != shown)
        {
            _lastShown = shown;
            Write(new Milestone(Milestone.ResultsShown) { Page = page.Name, Buttons = [.. buttons.Select(b => b.Name)] });
        }
        if (_choice is { } choice) Choose(choice, page.Name, buttons);
    }

    private void ReportPlace(MatchSummaryManager summary)
    {
        if (_placeReported || summary.TotalPlace is null) return;
        _placeReported = true;
        Write(new Milestone(Milestone.Place)
        {
            PlaceNumber = summary.PlaceInt,
            PlaceText = summary.TotalPlace,
            Duration = summary.AliveDuration,
            Time = Network.ServerTime,
        });
    }

    // Spectating is chosen on the first page when it is offered; otherwise, and on the end-game page, the exit.
    private void Choose(ResultsChoice choice, string page, IReadOnlyList<(string Name, Button Button)> buttons)
    {
        var wanted = choice == ResultsChoice.Spectate && page == "results" && buttons.Any(b => b.Name == "spectate") ? "spectate"
            : choice == ResultsChoice.Spectate && page == "observer" ? null
            : "exit";
        if (wanted is null || _exitPressedOn is not null) return;
        var button = buttons.FirstOrDefault(b => b.Name == wanted).Button;
        if (button is null || CanvasGroup.StateOf(button.Owner).Alpha < 0.999f || !button.Press()) return;
        if (wanted == "exit") _exitPressedOn = page;
    }

    private void BeginMatch(MatchSummaryManager summary)
    {
        _summary = summary;
        _before = (CurrencyService.Instance.Balance, CurrencyService.TrophyService.Instance.Balance);
        _placeReported = false;
        _rewardReported = false;
        _lastShown = null;
        _exitPressedOn = null;
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene != GameScenes.MainMenu || _summary is null) return;
        _summary = null;
        ReturnedToMenu = true;
        Write(WithWallet(new Milestone(Milestone.ExitToMenu) { Page = _exitPressedOn }));
    }

    private Milestone WithWallet(Milestone milestone) => milestone with
    {
        CreditsBefore = _before.Credits,
        CreditsAfter = CurrencyService.Instance.Balance,
        TrophiesBefore = _before.Trophies,
        TrophiesAfter = CurrencyService.TrophyService.Instance.Balance,
    };

    /// <summary>
    /// The page of the results screen that is up, with the part of the screen that holds its
    /// buttons. The first page stays up until spectating is chosen: the spectator camera goes on
    /// by itself a moment after the wreck, and with it the observer page, still transparent.
    /// </summary>
    private static (string Name, RectTransform Root)? CurrentPage(EndGameResultsSequence results)
    {
        if (!results.endGameCanvas.Owner.ActiveInHierarchy) return null;
        if (results.endGamePage.Owner.ActiveSelf) return ("end_game", results.endGamePage);
        if (results.firstResultPage.Owner.ActiveSelf) return ("results", results.buttons);
        return results.observerPage.Owner.ActiveSelf ? ("observer", results.observerPage) : null;
    }

    private static List<(string Name, Button Button)> Offered(RectTransform root) =>
        [.. root.Owner.GetComponentsInChildren<Button>().Select(b => (b.Owner.Name.ToLowerInvariant(), b))];

    private void Write(Milestone milestone) => _report?.Write(milestone);
}
