using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// Each arena's end of a match: the match summary, and the results screen laid out at the
/// 1920x1080 reference. The first page is a ribbon across the screen with the outcome; under it
/// three cards (place, time, vehicle), the credits earned and the row of buttons; the winner
/// line and "Match Is Over" sit at the top. The observer page is a bar along the bottom, the
/// end-game page a card in the middle, and the race winner banner a card of its own canvas.
/// </summary>
public static class ResultsCanvas
{
    /// <summary>Above the HUDs, below the countdown.</summary>
    public const int SortOrder = 20;

    /// <summary>Above the results: a winner named while the results are up still shows.</summary>
    public const int BannerSortOrder = 25;

    public const string ObjectName = "EndGameResults";
    public const string SummaryObjectName = "MatchSummary";
    public const string ExitCaption = "EXIT TO MENU";
    public const string SpectateCaption = "SPECTATE";
    public const string EndGameTitle = "ROUND OVER";
    public const string EndGameMessage = "Thanks for watching. Ready for the next one?";

    /// <summary>The results screen and its spectate button.</summary>
    public sealed record Widgets(EndGameResultsSequence Results, Button Spectate);

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 ButtonSize = new(440, 110);
    private static readonly Color Ink = new(0.04f, 0.05f, 0.09f);
    private static readonly Color Gold = new(1f, 0.8f, 0.24f);
    private static readonly Color Shade = new(0.02f, 0.03f, 0.06f);

    /// <summary>
    /// Adds the summary and the results screen to an arena, the screen in the mode's
    /// <paramref name="accent"/>; its observer page is the spectator's (<see cref="ObserverPage"/>).
    /// </summary>
    public static Widgets Add(World world, string modeTitle, Color accent, ObserverPage.Parts observer)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.CreateObject(SummaryObjectName).AddComponent<MatchSummaryManager>();

        // The screen's component lives on an object of its own: the canvases under it are
        // switched off and on, the component must stay enabled.
        var root = world.CreateObject(ObjectName);
        var canvas = ContentUi.ScreenCanvas(root.CreateChild("EndGameCanvas"), SortOrder);
        var page = canvas.Transform;

        var background = ContentUi.Fill(page, "Background");
        ContentUi.Paint(background, Color.White, catchesPointer: true).Texture =
            ContentUi.VerticalGradient("Results backdrop", Shade.WithAlpha(0.62f), Shade.WithAlpha(0.9f));

        var first = ContentUi.Box(page, "FirstResultPage", Centre, Vector2.Zero, new Vector2(1920, 250));
        ContentUi.Paint(first, ContentUi.CardColor);
        Paint(first, "AccentTop", Top, new Vector2(1920, 5), accent);
        Paint(first, "AccentBottom", Bottom, new Vector2(1920, 5), accent);
        ContentUi.Text(ContentUi.Rect(first.Transform, "ModeTitle", Top, Top, new Vector2(0, -22), new Vector2(1200, 44)),
            $"<b>{modeTitle}  ·  RESULTS</b>", 32, accent, wordWrap: false);
        var status = ContentUi.Text(ContentUi.Box(first.Transform, "EndGameStatus", Centre, new Vector2(0, -22), new Vector2(1600, 170)),
            "", 140, Color.White, wordWrap: false);

        var stats = ContentUi.Box(page, "GameStats", Centre, new Vector2(0, -40), new Vector2(1320, 220));
        var place = StatCard(stats, "Place", new Vector2(-450, 0), "PLACE", 100, accent);
        var time = StatCard(stats, "Time", Vector2.Zero, "TIME", 64, accent);
        var vehicle = StatCard(stats, "Vehicle", new Vector2(450, 0), "VEHICLE", 64, accent);

        var earned = ContentUi.Card(page, "TotalEarned", Centre, new Vector2(0, -240), new Vector2(700, 140), Gold);
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        ContentUi.Text(ContentUi.Rect(earned.Transform, "Caption", left, left, new Vector2(40, 0), new Vector2(320, 60)),
            "<b>CREDITS EARNED</b>", 36, ModeColors.Muted, UIAlignment.Left, wordWrap: false);
        ContentUi.Paint(ContentUi.Rect(earned.Transform, "Coin", right, right, new Vector2(-250, 0), new Vector2(64)), Gold).Texture =
            ContentUi.Disc("Credit coin", 128);
        var reward = ContentUi.Text(ContentUi.Rect(earned.Transform, "TotalReward", right, right, new Vector2(-40, 0), new Vector2(200, 110)),
            "0", 88, Gold, UIAlignment.Right, wordWrap: false);

        var row = ContentUi.Box(page, "Buttons", Centre, new Vector2(0, -395), new Vector2(1000, ButtonSize.Y));
        var exitOnly = ContentUi.Fill(row.Transform, "ExitOnly");
        var soleExit = ActionButton(exitOnly.Transform, "Exit", Vector2.Zero, ExitCaption, accent);
        var exitAndSpectate = ContentUi.Fill(row.Transform, "ExitAndSpectate");
        var spectate = OutlineButton(exitAndSpectate.Transform, "Spectate", new Vector2(-240, 0), SpectateCaption, accent);
        var pairedExit = ActionButton(exitAndSpectate.Transform, "Exit", new Vector2(240, 0), ExitCaption, accent);

        var (endGame, endGameExit) = EndGamePage(page, accent);

        var matchResult = ContentUi.Text(ContentUi.Rect(page, "MatchResult", Top, Top, new Vector2(0, -40), new Vector2(1400, 50)),
            "", 38, accent, wordWrap: false);
        var winner = ContentUi.Text(ContentUi.Rect(page, "WinnerPlayerName", Top, Top, new Vector2(0, -92), new Vector2(1600, 70)),
            "", 54, Color.White, wordWrap: false);

        var (bannerCanvas, bannerPage, bannerName) = RaceWinnerBanner(root, accent);

        var results = HudLayout.AddWired<EndGameResultsSequence>(root, screen =>
        {
            screen.firstResultPage = first;
            screen.gameStats = stats;
            screen.totalEarned = earned;
            screen.buttons = row;
            screen.exitAndSpectate = exitAndSpectate;
            screen.exitOnly = exitOnly;
            screen.background = background;
            screen.observerPage = observer.Page;
            screen.endGamePage = endGame;
            screen.raceWinnerDeclaredPage = bannerPage;
            screen.endGameCanvas = canvas;
            screen.raceWinnerDeclaredCanvas = bannerCanvas;
            screen.endGameStatus = status;
            screen.aliveDuration = time;
            screen.lastVehicleName = vehicle;
            screen.totalPlace = place;
            screen.totalReward = reward;
            screen.matchResult = matchResult;
            screen.winnerPlayerName = winner;
            screen.raceWinnerDeclaredName = bannerName;
            // The observer page's own exit goes back to the menu through the scene's proxy.
            screen.ExitButtons = [soleExit, pairedExit, endGameExit];
        });
        spectate.Clicked.Bind(results.GoObserverMode);
        // The spectator camera and the scene's return to the menu hear the choice on the bus.
        spectate.Clicked.Bind(LocalEvents.RaiseManualOberverModeEnter);
        return new Widgets(results, spectate);
    }

    private static Label StatCard(RectTransform row, string name, Vector2 position, string caption, float valueSize, Color accent)
    {
        var card = ContentUi.Card(row.Transform, name, Centre, position, new Vector2(420, 220), accent);
        HudLayout.Caption(card, $"<b>{caption}</b>", ModeColors.Muted);
        return HudLayout.Value(card, name + "Value", valueSize);
    }

    private static (RectTransform Page, Button Exit) EndGamePage(Transform page, Color accent)
    {
        var root = ContentUi.Fill(page, "EndGamePage");
        ContentUi.Paint(root, Shade.WithAlpha(0.78f), catchesPointer: true);
        var card = ContentUi.Card(root.Transform, "Card", Centre, new Vector2(0, -30), new Vector2(1060, 520), accent);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Title", Top, Top, new Vector2(0, -60), new Vector2(1000, 130)),
            $"<b>{EndGameTitle}</b>", 112, Color.White, wordWrap: false);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Message", Centre, Centre, new Vector2(0, 20), new Vector2(960, 60)),
            EndGameMessage, 36, ModeColors.Muted, wordWrap: false);
        var exit = ActionButton(card.Transform, "Exit", new Vector2(0, -165), ExitCaption, accent);
        root.Owner.SetActive(false);
        return (root, exit);
    }

    private static (Canvas Canvas, RectTransform Page, Label Name) RaceWinnerBanner(SceneObject root, Color accent)
    {
        var canvas = ContentUi.ScreenCanvas(root.CreateChild("RaceWinnerCanvas"), BannerSortOrder);
        // Top right: clear of the race timer in play and of the results' ribbon after the finish.
        var size = new Vector2(580, 140);
        var banner = ContentUi.Card(canvas.Transform, "RaceWinnerPage", Vector2.One, new Vector2(-HudLayout.Margin - size.X / 2, -HudLayout.Margin - size.Y / 2), size, accent);
        HudLayout.Caption(banner, "<b>RACE WINNER</b>", accent, height: 40, fontSize: 30);
        var name = HudLayout.Value(banner, "RaceWinnerName", 60, captionSpace: 56);
        banner.Owner.AddComponent<RaceWinnerShower>();
        return (canvas, banner, name);
    }

    /// <summary>The main kind of button: filled with the accent, dark caption.</summary>
    private static Button ActionButton(Transform parent, string name, Vector2 position, string caption, Color accent,
        Vector2? size = null, float captionSize = 44)
    {
        var rect = ContentUi.Box(parent, name, Centre, position, size ?? ButtonSize);
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = ContentUi.Paint(rect, accent, catchesPointer: true);
        button.ColorTint = true;
        ContentUi.Text(ContentUi.Fill(rect.Transform, "Caption"), $"<b>{caption}</b>", captionSize, Ink, wordWrap: false);
        return button;
    }

    /// <summary>The second kind: a dark face inside an accent frame, accent caption.</summary>
    private static Button OutlineButton(Transform parent, string name, Vector2 position, string caption, Color accent, Vector2? size = null)
    {
        var rect = ContentUi.Box(parent, name, Centre, position, size ?? ButtonSize);
        var frame = ContentUi.Paint(rect, accent, catchesPointer: true);
        ContentUi.Paint(ContentUi.Fill(rect.Transform, "Face", inset: 5), Ink.WithAlpha(0.92f));
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.ColorTint = true;
        ContentUi.Text(ContentUi.Fill(rect.Transform, "Caption"), $"<b>{caption}</b>", 44, accent, wordWrap: false);
        return button;
    }

    private static void Paint(RectTransform parent, string name, Vector2 edge, Vector2 size, Color color) =>
        ContentUi.Paint(ContentUi.Rect(parent.Transform, name, edge, edge, Vector2.Zero, size), color);
}
