/*
 * Turns local events into result pages. A death, a finish or the round's end starts a short
 * delayed routine that fills the texts, picks the button set and then plays the intro, or, once
 * that has completed and the player is spectating, shows the end-game page. OnCreate has to run
 * first: it caches the canvas groups the sequences fade and the game type that decides which
 * events OnEnable and OnDisable touch. The race banner and the winner line run apart from this
 * path, fed by an event and by the room's properties.
 */
using System.Collections;
using System.Globalization;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Routines;
using Velkor.Engine.Tweening;
using Velkor.Engine.UI;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;

/// <summary>
/// The end of a match for the local player: a first results page with the outcome and the match
/// summary's figures, the credits counted up from 0, and either an exit button alone or exit and
/// spectate. Choosing to spectate swaps it for the observer page; the round's end while spectating
/// brings the end-game page. In races a banner names the winner when another player wins. Every
/// page is a canvas group faded by tweens on unscaled time; nothing here goes over the network.
/// </summary>
public sealed class EndGameResultsSequence : NetworkBehaviour
{
    public const float InitialMethodDelay = 0.2f;
    public const float BgFadeDuration = 0.2f;
    public const float FirstPanelFadeDuration = 0.2f;
    public const float FirstToSecondDelay = 1.6f;
    public const float ResultPageSlideOffsetY = 215.2f;
    public const float FirstPageAnchorY0 = 0;
    public const float SecondPanelFadeDuration = 0.45f;
    public const float SecondPanelInterval = 0.1f;
    public const float HideOldPanelsFadeDuration = 0.1f;
    public const float ObserverFadeDuration = 0.5f;
    public const float EndGameFadeDuration = 0.5f;
    public const float RewardAnimateDuration = 0.5f;
    public const float FirstPageSlideDuration = 0.35f;
    public const float BannerFadeDuration = 0.2f;
    /// <summary>
    /// With the two fades of 0.2 s this gives the banner 0.2 + 4.6 + 0.2 = 5 s in all.
    /// </summary>
    public const float BannerHoldDuration = 4.6f;

    public const string VictoryText = "Victory!";
    public const string EliminatedText = "Eliminated";
    public const string FinishedText = "Finished";
    public const string DidNotFinisheText = "Did Not Finish";
    public const string DefeatText = "Match Is Over";
    public const string NoOneSurvivedText = "No One Survived";
    public const string NoOneFinishedText = "No One Finished";
    public const string LastManStandingSuffix = " is the last man standing.";
    public const string WonTheRaceSuffix = " has won the race.";

    // The tweening library's own easing, which the background and second-stage fades keep.
    private const Easing DefaultEasing = Easing.OutQuad;

    /// <summary>Blurs the arena behind the results; optional.</summary>
    public GameVolumeManager? gameVolumeManager;
    public RectTransform firstResultPage = null!;
    public RectTransform gameStats = null!;
    public RectTransform totalEarned = null!;
    public RectTransform buttons = null!;
    public RectTransform exitAndSpectate = null!;
    public RectTransform exitOnly = null!;
    public RectTransform background = null!;
    public RectTransform observerPage = null!;
    public RectTransform endGamePage = null!;
    public RectTransform? raceWinnerDeclaredPage;
    public Canvas endGameCanvas = null!;
    public Canvas? raceWinnerDeclaredCanvas;
    public Label endGameStatus = null!;
    public Label aliveDuration = null!;
    public Label lastVehicleName = null!;
    public Label totalPlace = null!;
    public Label totalReward = null!;
    public Label matchResult = null!;
    public Label winnerPlayerName = null!;
    public Label? raceWinnerDeclaredName;
    public Button?[] ExitButtons = [];

    private CanvasGroup _firstCG = null!;
    private CanvasGroup _backgroundCG = null!;
    private CanvasGroup _observerCG = null!;
    private CanvasGroup _endGameCG = null!;
    /// <summary>
    /// The order counts: stats, earned credits, buttons. PlayIntroSequence fades them in this order
    /// and starts the credit count at index 1.
    /// </summary>
    private CanvasGroup[] _secondCGs = [];
    private CanvasGroup? _raceWinnerDeclaredCG;
    private TweenSequence? _raceWinnerDeclaredSequence;
    private MatchSummaryManager? _matchSummaryManager;
    /// <summary>
    /// Becomes true when the intro or the end-game page completes, not when it starts.
    /// </summary>
    private bool _sequenceWasPlayed;
    private bool _manualObserving;
    private bool _roundIsOver;
    /// <summary>
    /// Written only in OnCreate, so OnDisable takes the same branch as OnEnable and removes exactly
    /// the handlers that were added, even if the scene mode has changed since.
    /// </summary>
    private GameType _currentGameType;
    private PhotonEventRelay? _relay;

    private static GameMode CurrentMode => GameModeManager.CurrentSceneMode?.modeType ?? GameMode.None;

    // ---- canvas groups -------------------------------------------------------------------------

    /// <summary>The rectangle's canvas group (added when missing), transparent and closed; null for none.</summary>
    public static CanvasGroup? PrepareCanvasGroup(RectTransform? rt)
    {
        if (rt is null) return null;
        var group = rt.Owner.GetComponent<CanvasGroup>() ?? rt.Owner.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // Alpha does not touch the input flags, so they are cleared separately; otherwise an
        // unseen page could still take clicks.
        DisableCanvasGroup(group);
        return group;
    }

    public static void EnableCanvasGroup(CanvasGroup? cg)
    {
        if (cg is null) return;
        cg.Interactable = true;
        cg.BlocksPointer = true;
    }

    public static void DisableCanvasGroup(CanvasGroup? cg)
    {
        if (cg is null) return;
        cg.Interactable = false;
        cg.BlocksPointer = false;
    }

    /// <summary>Opens the group at once and returns a linear fade of its alpha to 1.</summary>
    public static ValueTween<float> FadeInCanvas(CanvasGroup cg, float duration)
    {
        // This runs when the tween is built, so in a longer sequence a group takes input before
        // its own fade has begun.
        EnableCanvasGroup(cg);
        return cg.TweenAlpha(1, duration).SetEasing(Easing.Linear);
    }

    /// <summary>Closes the group at once and returns a linear fade of its alpha to 0.</summary>
    public static ValueTween<float> FadeOutCanvas(CanvasGroup cg, float duration)
    {
        DisableCanvasGroup(cg);
        return cg.TweenAlpha(0, duration).SetEasing(Easing.Linear);
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        // The canvas stays off until PlayIntroSequence or ShowEndGamePage turns it on.
        endGameCanvas.Owner.SetActive(false);
        _firstCG = PrepareCanvasGroup(firstResultPage)!;
        _backgroundCG = PrepareCanvasGroup(background)!;
        _observerCG = PrepareCanvasGroup(observerPage)!;
        _endGameCG = PrepareCanvasGroup(endGamePage)!;
        _secondCGs = [PrepareCanvasGroup(gameStats)!, PrepareCanvasGroup(totalEarned)!, PrepareCanvasGroup(buttons)!];
        totalReward.Text = "0";
        ResetFirstResultPagePosition();
        _matchSummaryManager = World.FindFirst<MatchSummaryManager>(includeInactive: true);
        if (_matchSummaryManager is null) Log.Warning("MatchSummaryManager not found in scene.");
        // Null when the scene has no banner page; OnRaceWinnerDeclared then returns before it
        // builds a sequence.
        _raceWinnerDeclaredCG = PrepareCanvasGroup(raceWinnerDeclaredPage);
        raceWinnerDeclaredCanvas?.Owner.SetActive(false);
        raceWinnerDeclaredPage?.Owner.SetActive(false);
        // A scene mode without a game type counts as a race here, which also settles the events
        // OnEnable subscribes to.
        _currentGameType = GameModeManager.CurrentSceneMode.TryGetGameType(out var type) ? type : GameType.Race;
        // Both lines carry names other players chose: what they typed shows, no tag is read.
        winnerPlayerName.RichText = false;
        if (raceWinnerDeclaredName is not null) raceWinnerDeclaredName.RichText = false;
    }

    protected override void OnEnable()
    {
        // Kept in a field so that OnDisable unsubscribes from this same relay, whatever Instance
        // returns by then.
        _relay = PhotonEventRelay.Instance;
        if (_relay.IsAlive()) _relay.RoomPropertiesUpdated += OnRoomPropertiesUpdate;
        LocalEvents.RoundOver += OnRoundOver;
        LocalEvents.ManualOberverModeEnter += OnManualOberverModeEnter;
        foreach (var button in ExitButtons)
            button?.Clicked.AddListener(LoadMainMenu);
        // Only the triggers that fit the game type are wired: the death in battle royale, the
        // finish and the winner's banner in the rest.
        if (_currentGameType == GameType.BattleRoyale)
        {
            LocalEvents.LocalPlayerDied += OnLocalPlayerDied;
        }
        else
        {
            LocalEvents.RaceWinnerDeclared += OnRaceWinnerDeclared;
            LocalEvents.LocalPlayerFinished += OnLocalPlayerFinished;
        }
    }

    protected override void OnDisable()
    {
        if (_relay.IsAlive()) _relay.RoomPropertiesUpdated -= OnRoomPropertiesUpdate;
        _relay = null;
        LocalEvents.RoundOver -= OnRoundOver;
        LocalEvents.ManualOberverModeEnter -= OnManualOberverModeEnter;
        foreach (var button in ExitButtons)
            button?.Clicked.RemoveListener(LoadMainMenu);
        if (_currentGameType == GameType.BattleRoyale)
        {
            LocalEvents.LocalPlayerDied -= OnLocalPlayerDied;
        }
        else
        {
            LocalEvents.RaceWinnerDeclared -= OnRaceWinnerDeclared;
            LocalEvents.LocalPlayerFinished -= OnLocalPlayerFinished;
        }
    }

    // ---- triggers ------------------------------------------------------------------------------

    public void OnLocalPlayerDied() => BeginEndSequence();

    public void OnLocalPlayerFinished() => BeginEndSequence();

    public void OnRoundOver()
    {
        // Set before the routine starts, so that a death or finish arriving after the round's end
        // also gets the exit button alone.
        _roundIsOver = true;
        StartRoutine(DelayedSetupAndPlaySequence(forceExitOnly: true));
    }

    /// <summary>
    /// The flag comes from this event alone: GoObserverMode changes the pages without setting it,
    /// and nothing here clears it.
    /// </summary>
    public void OnManualOberverModeEnter() => _manualObserving = true;

    /// <summary>Shows the results 0.2 s from now; once the round is over, with the exit button alone.</summary>
    public void BeginEndSequence() => StartRoutine(DelayedSetupAndPlaySequence(forceExitOnly: _roundIsOver));

    // Each routine carries its own choice of buttons: a death shortly before the round's end
    // must not take the round over's exit-only set for itself.
    private IEnumerator DelayedSetupAndPlaySequence(bool forceExitOnly)
    {
        yield return Wait.Seconds(InitialMethodDelay);
        SetupAndPlaySequence(forceExitOnly);
    }

    /// <summary>
    /// Picks the page from what has been shown so far. A first death finds _sequenceWasPlayed false
    /// and plays the intro. If the player then spectates, the round's end finds both flags true and
    /// brings the end-game page. If the player stayed on the results instead, only the texts and
    /// the button set are refreshed and the page remains.
    /// </summary>
    private void SetupAndPlaySequence(bool forceExitOnly)
    {
        LocalEvents.RaiseToggleGameUI(false);
        CacheDynamicTexts();
        SetButtonSet(forceExitOnly);
        if (!_sequenceWasPlayed) PlayIntroSequence();
        else if (_manualObserving) ShowEndGamePage();
    }

    // ---- texts and buttons ---------------------------------------------------------------------

    private void CacheDynamicTexts()
    {
        // After the intro the first page's figures are left as they were. Only the match result
        // may still change, and only when the status manager reports the local player as no longer
        // active.
        if (_sequenceWasPlayed)
        {
            if (PlayerStatusManager.Instance is { } status && Session.Client?.LocalPlayer is { } local && !status.IsPlayerActive(local.ActorNumber))
                matchResult.Text = DefeatText;
            return;
        }

        // A race goes by the local player's pass key. Another type, or none, goes by the place: 1
        // gives "Victory!", while a different place or a missing summary gives "Eliminated".
        if (GameModeManager.CurrentSceneMode.TryGetGameType(out var type) && type == GameType.Race)
            endGameStatus.Text = LocalPlayerPassed() ? FinishedText : DidNotFinisheText;
        else
            endGameStatus.Text = _matchSummaryManager is { PlaceInt: 1 } ? VictoryText : EliminatedText;

        // Without a summary the three labels below keep the text they already had.
        if (_matchSummaryManager is null) return;
        aliveDuration.Text = _matchSummaryManager.AliveDuration;
        lastVehicleName.Text = VehicleDisplayName(_matchSummaryManager.LastVehicleName);
        totalPlace.Text = _matchSummaryManager.TotalPlace ?? "";
    }

    /// <summary>Exit alone, or exit and spectate when there is still someone worth watching.</summary>
    public void SetButtonSet(bool forceExitOnly)
    {
        // The room is only looked at when exit alone is not forced. The two sets are switched with
        // opposite values, so exactly one of them is active.
        var spectate = !forceExitOnly && SpectatingIsOffered();
        exitOnly.Owner.SetActive(!spectate);
        exitAndSpectate.Owner.SetActive(spectate);
    }

    private bool SpectatingIsOffered()
    {
        // Outside a room there is nobody to watch.
        if (Session.Client is not { CurrentRoom: { } room, LocalPlayer: { } local }) return false;
        var status = PlayerStatusManager.Instance;
        var others = room.Players.Values.Where(p => p.ActorNumber != local.ActorNumber).ToList();
        // Battle royale needs at least two other active players: with one left there is no contest
        // to follow, so 1 gives false and 2 gives true.
        if (_currentGameType == GameType.BattleRoyale)
            return status is not null && others.Count(p => status.IsPlayerActive(p.ActorNumber)) > 1;
        // A race needs one other player still driving, meaning active with a pass key that is not
        // true. Without a status manager the pass key alone decides.
        if (CurrentMode.TryGetRacePassKeys(out var passKey, out _))
            return others.Any(p => (status is null || status.IsPlayerActive(p.ActorNumber)) && p.CustomProperties[passKey] is not true);
        // In the remaining modes one other active player is enough, but without a status manager
        // nothing is offered.
        return status is not null && others.Any(p => status.IsPlayerActive(p.ActorNumber));
    }

    /// <summary>
    /// False for a mode without race pass keys, without a session, and for a key that holds
    /// anything but true.
    /// </summary>
    private bool LocalPlayerPassed() =>
        CurrentMode.TryGetRacePassKeys(out var passKey, out _) && Session.Client?.LocalPlayer?.CustomProperties[passKey] is true;

    // "PLR_VCL_NME" holds the vehicle's template; the player knows the vehicle by its garage name.
    private static string VehicleDisplayName(string? published)
    {
        // Null or empty gives an empty text; a template the catalogue does not know is shown under
        // its published name.
        if (string.IsNullOrEmpty(published)) return "";
        var entry = VehicleCatalogue.Shipped.FirstOrDefault(e => e.Set.multiplayerPrefabName == published);
        return entry?.Set.vehicleName ?? published;
    }

    // ---- sequences -----------------------------------------------------------------------------

    private TweenSequence NewSequence() => Tween.Sequence(World).UseUnscaledTime().LinkTo(this);

    private void PlayIntroSequence()
    {
        endGameCanvas.Owner.SetActive(true);
        var sequence = NewSequence();
        // The second SetEasing replaces the linear easing that FadeInCanvas has set.
        sequence.Append(FadeInCanvas(_backgroundCG, BgFadeDuration).SetEasing(DefaultEasing));

        var firstStage = Tween.Sequence(World);
        firstStage.Append(FadeInCanvas(_firstCG, FirstPanelFadeDuration));
        // The offset counts from the start of this stage, not from the end of the fade: the page
        // is in at 0.2 s, stands still, slides from 1.6 s on and arrives at 1.95 s.
        firstStage.Insert(FirstToSecondDelay, firstResultPage.TweenAnchoredY(ResultPageSlideOffsetY, FirstPageSlideDuration).SetEasing(Easing.OutQuad));
        sequence.Append(firstStage);
        // The blur waits for the whole first stage, so it starts about 0.2 + 1.95 = 2.15 s into
        // the sequence.
        sequence.AppendCallback(StartBlur);

        // Each card takes 0.45 s and a pause of 0.1 s, so the three begin at about 2.15, 2.7 and
        // 3.25 s. The last pause counts too: the sequence completes, and sets _sequenceWasPlayed,
        // at about 3.8 s.
        for (var i = 0; i < _secondCGs.Length; i++)
        {
            var fade = FadeInCanvas(_secondCGs[i], SecondPanelFadeDuration).SetEasing(DefaultEasing);
            // The credits count up once their card is in.
            if (i == 1 && _matchSummaryManager is { } summary) fade.OnComplete(() => AnimateReward(summary.EarnedThisMatch));
            sequence.Append(fade);
            sequence.AppendInterval(SecondPanelInterval);
        }
        sequence.OnComplete(() => _sequenceWasPlayed = true);
    }

    private void ShowEndGamePage()
    {
        endGameCanvas.Owner.SetActive(true);
        endGamePage.Owner.SetActive(true);
        StartBlur();
        var sequence = NewSequence();
        // The old groups stop taking input at once, and since their fades are joined they vanish
        // together within 0.1 s.
        sequence.Append(FadeOutCanvas(_firstCG, HideOldPanelsFadeDuration));
        sequence.Join(FadeOutCanvas(_backgroundCG, HideOldPanelsFadeDuration));
        sequence.Join(FadeOutCanvas(_observerCG, HideOldPanelsFadeDuration));
        foreach (var group in _secondCGs) sequence.Join(FadeOutCanvas(group, HideOldPanelsFadeDuration));
        // The panels are switched off only after their fade, as an inactive panel would disappear
        // abruptly.
        sequence.AppendCallback(HideAllGameplayPanels);
        var fadeIn = FadeInCanvas(_endGameCG, EndGameFadeDuration);
        // FadeInCanvas already opened the group when the fade was built above; this opens it again
        // just before the fade plays, once the old panels are gone.
        sequence.AppendCallback(() => EnableCanvasGroup(_endGameCG));
        sequence.Append(fadeIn);
        sequence.OnComplete(() => _sequenceWasPlayed = true);
    }

    /// <summary>The spectate button: the results make way for the observer page and the game HUD comes back.</summary>
    public void GoObserverMode()
    {
        // Takes back the RaiseToggleGameUI(false) that SetupAndPlaySequence sent when the results
        // came up.
        LocalEvents.RaiseToggleGameUI(true);
        if (gameVolumeManager.IsAlive()) gameVolumeManager.StartDoFDeactivation();
        var sequence = NewSequence();
        sequence.Append(FadeOutCanvas(_backgroundCG, FirstPanelFadeDuration));
        sequence.Join(FadeOutCanvas(_firstCG, FirstPanelFadeDuration));
        // The joined fades run side by side, so the longest of them, 0.45 s for these cards,
        // decides when the callback below swaps the pages.
        foreach (var group in _secondCGs) sequence.Join(FadeOutCanvas(group, SecondPanelFadeDuration));
        sequence.AppendCallback(() =>
        {
            HideAllGameplayPanels();
            // Has to follow HideAllGameplayPanels, which switches the observer page off along with
            // the others.
            observerPage.Owner.SetActive(true);
        });
        sequence.Append(FadeInCanvas(_observerCG, ObserverFadeDuration));
        sequence.OnComplete(() => Log.Info("Entered observer mode"));
    }

    private void StartBlur()
    {
        if (gameVolumeManager.IsAlive()) gameVolumeManager.StartDoFActivation();
    }

    /// <summary>
    /// Leaves endGamePage alone, because ShowEndGamePage has switched it on before this runs.
    /// </summary>
    private void HideAllGameplayPanels()
    {
        firstResultPage.Owner.SetActive(false);
        background.Owner.SetActive(false);
        observerPage.Owner.SetActive(false);
        gameStats.Owner.SetActive(false);
        totalEarned.Owner.SetActive(false);
        buttons.Owner.SetActive(false);
    }

    /// <summary>
    /// The start value is fixed at 0, whatever the label shows. The easing is quick first and slow
    /// at the end: for a reward of 1000 the label reads about 875 after half of the 0.5 s. The
    /// invariant culture keeps the digits the same on every machine.
    /// </summary>
    private void AnimateReward(int reward) =>
        Tween.To(World, () => 0, v => totalReward.Text = v.ToString(CultureInfo.InvariantCulture), reward, RewardAnimateDuration)
            .SetEasing(Easing.OutCubic)
            .UseUnscaledTime()
            .LinkTo(this);

    /// <summary>
    /// Only Y is replaced, so the page keeps its X. The intro later slides Y from 0 to 215.2.
    /// </summary>
    private void ResetFirstResultPagePosition() =>
        firstResultPage.AnchoredPosition = firstResultPage.AnchoredPosition with { Y = FirstPageAnchorY0 };

    // ---- winner --------------------------------------------------------------------------------

    /// <summary>A race winner other than the local player: the banner shows the name for 5 s.</summary>
    public void OnRaceWinnerDeclared(string winnerName)
    {
        // A banner still running is stopped first; otherwise its fade-out and completion callback
        // would hide the new name early.
        _raceWinnerDeclaredSequence?.Kill();
        raceWinnerDeclaredCanvas?.Owner.SetActive(true);
        raceWinnerDeclaredPage?.Owner.SetActive(true);
        EnableCanvasGroup(_raceWinnerDeclaredCG);
        if (raceWinnerDeclaredName is not null) raceWinnerDeclaredName.Text = PlayerNames.ForDisplay(winnerName);
        if (_raceWinnerDeclaredCG is null) return;

        var sequence = NewSequence();
        sequence.Append(_raceWinnerDeclaredCG.TweenAlpha(1, BannerFadeDuration).SetEasing(Easing.Linear));
        sequence.AppendInterval(BannerHoldDuration);
        sequence.Append(_raceWinnerDeclaredCG.TweenAlpha(0, BannerFadeDuration).SetEasing(Easing.Linear));
        sequence.OnComplete(() =>
        {
            raceWinnerDeclaredPage?.Owner.SetActive(false);
            raceWinnerDeclaredCanvas?.Owner.SetActive(false);
        });
        _raceWinnerDeclaredSequence = sequence;
    }

    /// <summary>The winner line, from the master's "WIN_PLR_N", when the winner or the game end is decided.</summary>
    public void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        if (!RoomDecision.Has(changed, GameKeys.Room.GAME_ENDED_WITH_WINNER, writer)
            && !RoomDecision.Has(changed, GameKeys.Room.CURRENT_GAME_ENDED, writer)) return;
        // Read from the room and not from the changed table: in a race the master records the name
        // when a player passes, so the later update with the game end need not carry it.
        var name = PlayerNames.ForDisplay(GetRoomStringProp(GameKeys.Room.WINNING_PLAYER_NAME, ""));
        var race = _currentGameType == GameType.Race;
        // For the name "Ann" a race gives "Ann has won the race." and another type "Ann is the
        // last man standing."; an empty name means that nobody won.
        winnerPlayerName.Text = name.Length == 0
            ? race ? NoOneFinishedText : NoOneSurvivedText
            : name + (race ? WonTheRaceSuffix : LastManStandingSuffix);
    }

    /// <summary>The room's text under <paramref name="key"/> as the master decided it, else <paramref name="defaultValue"/>.</summary>
    public string GetRoomStringProp(string key, string defaultValue) =>
        Session.Client?.CurrentRoom is { } room && RoomDecision.Holds(room, key, out var value) && value is string text ? text : defaultValue;

    /// <summary>The exit buttons: back to the main menu, leaving the room first.</summary>
    public void LoadMainMenu()
    {
        if (SceneController.Instance.IsAlive()) SceneController.Instance.LoadSceneLocally(GameMode.MainMenu);
    }
}
