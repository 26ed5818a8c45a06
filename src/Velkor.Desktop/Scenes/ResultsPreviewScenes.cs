/*
 * Poses results screens for still viewing, one per entry of Scenes. A builder lays out the arena
 * lineup, then adds the observer page and the results canvas in the mode's colour; Pose then
 * attaches a Poser holding the delegate that fills in the screen. The builder's part runs at once,
 * the delegate only on the Poser's first frame, so objects the pose relies on must be created in
 * the builder. Figures writes texts only; ShowResults, ShowBanner and Show switch the pages on.
 */
using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// The results screen over a full arena, posed without a network as it stands once each page's
/// fades have played: a Mayhem win, a Mayhem loss with spectating offered, a race finish with
/// the winner banner up, the observer page, a spectator's end-game page, and a Mayhem loss over
/// the round's last picture, frozen and blurred as the round's end leaves it.
/// </summary>
public static class ResultsPreviewScenes
{
    public const string Prefix = "results-";
    public const string Won = Prefix + "won";
    public const string Lost = Prefix + "lost";
    public const string Race = Prefix + "race";
    public const string Observer = Prefix + "observer";
    public const string EndGame = Prefix + "endgame";
    public const string Frozen = Prefix + "frozen";

    public static readonly (string Name, Action<World> Build)[] Scenes =
    [
        (Won, world => Pose(Mayhem(world), results =>
        {
            Figures(results, EndGameResultsSequence.VictoryText, "1/6", "03:41.27s", "Comet", 800);
            results.winnerPlayerName.Text = "Nova_77" + EndGameResultsSequence.LastManStandingSuffix;
            ShowResults(results, spectate: false);
        })),
        (Lost, world => Pose(Mayhem(world), results =>
        {
            Figures(results, EndGameResultsSequence.EliminatedText, "5/6", "01:52.08s", "Dune", 50);
            ShowResults(results, spectate: true);
        })),
        (Race, world => Pose(FaceToFace(world), results =>
        {
            Figures(results, EndGameResultsSequence.FinishedText, "3/8", "02:07.64s", "Ranger", 150);
            ShowResults(results, spectate: true);
            ShowBanner(results, "Ghost_12");
        })),
        (Observer, world =>
        {
            // Keeps both halves of the screen, since the observed name belongs to the observer
            // page's parts and not to the results sequence.
            var (results, observer) = MayhemScreen(world);
            Pose(results, posed =>
            {
                posed.endGameCanvas.Owner.SetActive(true);
                Show(posed.observerPage);
                observer.ObservedName.Text = "Nova_77";
            });
        }),
        (Frozen, world =>
        {
            var results = Mayhem(world);
            // Created while the scene is built, not inside the pose, so that it is already in the
            // world when the pose raises the round-over event.
            world.CreateObject(nameof(FreezeCameraFrame)).AddComponent<FreezeCameraFrame>();
            Pose(results, posed =>
            {
                // The screen is posed by hand: its own round-over sequence stays out of it.
                posed.Enabled = false;
                // Must follow the disabling above, so the screen is already off when the event
                // goes out.
                LocalEvents.RaiseRoundOver();
                world.FindFirst<GameVolumeManager>()!.StartDoFActivation();
                Figures(posed, EndGameResultsSequence.EliminatedText, "4/6", "02:18.40s", "Sprite", 100);
                ShowResults(posed, spectate: true);
            });
        }),
        (EndGame, world => Pose(Mayhem(world), results =>
        {
            // Does without ShowResults: this pose turns on the end-game page alone and leaves the
            // first result page and its buttons as the canvas made them.
            results.endGameCanvas.Owner.SetActive(true);
            results.matchResult.Text = EndGameResultsSequence.DefeatText;
            results.winnerPlayerName.Text = "Nova_77" + EndGameResultsSequence.LastManStandingSuffix;
            Show(results.endGamePage);
        })),
    ];

    private static EndGameResultsSequence Mayhem(World world) => MayhemScreen(world).Results;

    /// <summary>
    /// The observer page comes first because the results canvas takes it as an argument; both are
    /// returned for poses that write to either.
    /// </summary>
    private static (EndGameResultsSequence Results, ObserverPage.Parts Observer) MayhemScreen(World world)
    {
        ArenaLineupScene.BuildMayhem(world);
        var observer = ObserverPage.Add(world, ModeColors.MayhemRed);
        return (ResultsCanvas.Add(world, "MAYHEM", ModeColors.MayhemRed, observer).Results, observer);
    }

    private static EndGameResultsSequence FaceToFace(World world)
    {
        ArenaLineupScene.BuildFaceToFace(world);
        var observer = ObserverPage.Add(world, ModeColors.FaceToFaceBlue);
        return ResultsCanvas.Add(world, "FACE TO FACE", ModeColors.FaceToFaceBlue, observer).Results;
    }

    /// <summary>
    /// Place, time and vehicle are shown exactly as passed, so callers format them. Only the
    /// credits are converted here, with the invariant culture: 800 becomes "800".
    /// </summary>
    private static void Figures(EndGameResultsSequence results, string outcome, string place, string time, string vehicle, int credits)
    {
        results.endGameStatus.Text = outcome;
        results.totalPlace.Text = place;
        results.aliveDuration.Text = time;
        results.lastVehicleName.Text = vehicle;
        results.totalReward.Text = credits.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // Where the intro leaves the first page: slid up, every group of the page opaque.
    private static void ShowResults(EndGameResultsSequence results, bool spectate)
    {
        results.endGameCanvas.Owner.SetActive(true);
        foreach (var rect in new[] { results.background, results.firstResultPage, results.gameStats, results.totalEarned, results.buttons })
            Show(rect);
        // Only Y is replaced and X keeps the canvas's value. The offset is the sequence's own
        // constant, so the pose follows if the slide distance changes.
        results.firstResultPage.AnchoredPosition = results.firstResultPage.AnchoredPosition with { Y = EndGameResultsSequence.ResultPageSlideOffsetY };
        // Exactly one of the two button sets is active: with spectate true, exitOnly goes off and
        // exitAndSpectate comes on.
        results.exitOnly.Owner.SetActive(!spectate);
        results.exitAndSpectate.Owner.SetActive(spectate);
    }

    /// <summary>
    /// The banner members are nullable, so this needs a results screen that has them; the
    /// face-to-face race is the only scene here that calls it.
    /// </summary>
    private static void ShowBanner(EndGameResultsSequence results, string winner)
    {
        results.raceWinnerDeclaredCanvas!.Owner.SetActive(true);
        Show(results.raceWinnerDeclaredPage!);
        results.raceWinnerDeclaredName!.Text = winner;
    }

    /// <summary>
    /// The object must carry a CanvasGroup, or the alpha assignment throws. Activating the object
    /// alone would not be enough if its group were still transparent.
    /// </summary>
    private static void Show(RectTransform rect)
    {
        rect.Owner.SetActive(true);
        var group = rect.Owner.GetComponent<CanvasGroup>()!;
        group.Alpha = 1;
        EndGameResultsSequence.EnableCanvasGroup(group);
    }

    /// <summary>
    /// The delegate is assigned right after the component is added, before its first frame comes
    /// round to run it.
    /// </summary>
    private static void Pose(EndGameResultsSequence results, Action<EndGameResultsSequence> pose) =>
        results.World.CreateObject("Pose").AddComponent<Poser>().pose = () => pose(results);

    /// <summary>Puts the screen in its pose once the scene's components exist.</summary>
    private sealed class Poser : Behaviour
    {
        /// <summary>
        /// When left null, the first frame does nothing.
        /// </summary>
        public Action? pose;

        protected override void OnFirstFrame() => pose?.Invoke();
    }
}
