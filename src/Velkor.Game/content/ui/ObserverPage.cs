using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// An arena's spectator: the spectator camera, and the observer page laid out at the 1920×1080
/// reference: a card along the bottom edge with Previous and Next either side of the watched
/// player's name, and an exit button in the bottom-right corner. The page's middle stays clear
/// of the HUDs' corner cards, so it can show over any mode's HUD.
/// </summary>
public static class ObserverPage
{
    public const string ObjectName = "Spectator";
    public const string PageName = "ObserverPage";
    public const string PreviousName = "Previous";
    public const string NextName = "Next";
    public const string ExitName = "Exit";
    public const string Caption = "SPECTATING";
    public const string PreviousCaption = "PREV";
    public const string NextCaption = "NEXT";
    public const string ExitCaption = "EXIT TO MENU";

    /// <summary>Above the HUDs, below the results screen.</summary>
    public const int SortOrder = 15;

    public static readonly Vector2 CardSize = new(1040, 150);
    public static readonly Vector2 ExitSize = new(330, 96);

    /// <summary>What a scene wires or a test presses.</summary>
    public sealed record Parts(ObserverCameraManager Manager, RectTransform Page, Button Previous, Button Next, Button Exit, Label ObservedName);

    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 BottomRight = new(1, 0);
    private static readonly Vector2 Left = new(0, 0.5f);
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 StepSize = new(190, 104);
    private static readonly Color Ink = new(0.04f, 0.05f, 0.09f);

    /// <summary>Adds the spectator to an arena; the page comes in the mode's <paramref name="accent"/>.</summary>
    public static Parts Add(World world, Color accent)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject(ObjectName);
        var manager = root.AddComponent<ObserverCameraManager>();
        var canvas = ContentUi.ScreenCanvas(root.CreateChild("ObserverCanvas"), SortOrder).Transform;

        // The page covers the screen without catching a click; its card and exit sit at the bottom.
        var page = ContentUi.Fill(canvas, PageName);
        var card = ContentUi.Card(page.Transform, "Card", Bottom, new Vector2(0, HudLayout.Margin + CardSize.Y / 2), CardSize, accent);
        var previous = StepButton(card, PreviousName, PreviousCaption, Left, new Vector2(StepSize.X / 2 + 24, -4), accent, pointsLeft: true);
        var next = StepButton(card, NextName, NextCaption, Right, new Vector2(-StepSize.X / 2 - 24, -4), accent, pointsLeft: false);
        var middle = ContentUi.Box(card.Transform, "Watching", Centre, new Vector2(0, -4), new Vector2(CardSize.X - 2 * (StepSize.X + 48), 124));
        var top = new Vector2(0.5f, 1);
        ContentUi.Text(ContentUi.Rect(middle.Transform, "Caption", top, top, Vector2.Zero, new Vector2(middle.SizeDelta.X, 40)),
            $"<b>{Caption}</b>", 30, accent, wordWrap: false);
        var name = ContentUi.Text(ContentUi.Rect(middle.Transform, "ObservedName", Bottom, Bottom, Vector2.Zero, new Vector2(middle.SizeDelta.X, 80)),
            "", 60, Color.White, wordWrap: false);
        // Another client chose this name: it shows as typed, tags and all.
        name.RichText = false;

        var exitRect = ContentUi.Box(page.Transform, ExitName, BottomRight,
            new Vector2(-HudLayout.Margin - ExitSize.X / 2, HudLayout.Margin + ExitSize.Y / 2), ExitSize);
        var exit = ContentUi.Button(exitRect, ContentUi.CardColor);
        ContentUi.Paint(ContentUi.Rect(exitRect.Transform, "Accent", Left, Left, Vector2.Zero, new Vector2(8, ExitSize.Y)), accent);
        ContentUi.Text(ContentUi.Fill(exitRect.Transform, "Caption"), $"<b>{ExitCaption}</b>", 34, Color.White, wordWrap: false);

        previous.Clicked.Bind(manager.FindPreviousObserverPlayer);
        next.Clicked.Bind(manager.FindNextObserverPlayer);
        if (world.FindFirst<SceneControllerProxy>(includeInactive: true) is { } proxy) exit.Clicked.Bind(proxy.LoadMainMenu);

        HudLayout.AddWired<ObserverPageView>(root, view =>
        {
            view.observerCameraManager = manager;
            view.page = page.Owner;
            view.observedName = name;
        });
        page.Owner.SetActive(false);
        return new Parts(manager, page, previous, next, exit, name);
    }

    // A button in the accent with a dark chevron and caption; the left one's chevron is mirrored.
    private static Button StepButton(RectTransform card, string name, string caption, Vector2 edge, Vector2 position, Color accent, bool pointsLeft)
    {
        var rect = ContentUi.Rect(card.Transform, name, edge, Centre, position, StepSize);
        var button = ContentUi.Button(rect, accent);
        var side = pointsLeft ? Left : Right;
        var chevron = ContentUi.Paint(ContentUi.Rect(rect.Transform, "Chevron", side, Centre, new Vector2(pointsLeft ? 40 : -40, 0), new Vector2(52)), Ink);
        chevron.Texture = UiIcons.Chevron;
        if (pointsLeft) chevron.Transform.LocalScale = new Vector3(-1, 1, 1);
        var text = ContentUi.Rect(rect.Transform, "Caption", side, side, new Vector2(pointsLeft ? 70 : -70, 0), new Vector2(StepSize.X - 80, StepSize.Y));
        ContentUi.Text(text, $"<b>{caption}</b>", 38, Ink, wordWrap: false);
        return button;
    }
}
