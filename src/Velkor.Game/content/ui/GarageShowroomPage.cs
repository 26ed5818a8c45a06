/*
 * Builds the showroom page's objects once and returns, in Widgets, the parts that must follow the
 * vehicle on show. Build lays out the back button, the details panel, the paint bar and the two
 * action buttons in turn, and calls BuildRating for each rating row. Names, class, ratings and
 * price start empty. Where the page has alternatives, such as the grade chips or Select and Buy,
 * it builds them all in one spot without hiding any, so the holder of Widgets must choose which
 * stay active.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The showroom over the car on its stand: a back button, the vehicle's grade, name and class
/// with its four ratings on the left, the paint controls at the bottom, and Select or Buy (with
/// the price) bottom right, where Play sits on the home page.
/// </summary>
internal static class GarageShowroomPage
{
    public const string BackCaption = "GARAGE";
    public const string SelectCaption = "Select";
    public const string BuyCaption = "BUY";
    /// <summary>
    /// The top of each rating bar's scale; the number label beside a bar is not limited by it.
    /// </summary>
    public const int MaxRating = 10;

    private static readonly Vector2 ActionSize = new(560, 150);
    private static readonly Vector2 ActionPlace = new(-72, 64);

    /// <summary>
    /// The order matters: GradeBadges is filled by index from this table, so 0 is COMMON and 3 is
    /// LEGENDARY. A grade inserted in the middle shifts the index of those after it.
    /// </summary>
    private static readonly (string Caption, Color Color)[] Grades =
    [
        ("COMMON", new Color(0.62f, 0.67f, 0.74f)),
        ("RARE", Color.FromBytes(61, 139, 255)),
        ("EPIC", Color.FromBytes(170, 82, 255)),
        ("LEGENDARY", Color.FromBytes(255, 182, 39)),
    ];

    /// <summary>
    /// Nothing here ties the label to the bar, so showing a rating means setting both.
    /// </summary>
    public sealed record Rating(Label Value, Slider Bar);

    /// <summary>
    /// Ratings runs in the order acceleration, speed, handling, strength, set by the name array in
    /// Build.
    /// </summary>
    public sealed record Widgets(
        Canvas Page, Button BackButton, Label Name, Label ClassText, SceneObject[] GradeBadges, Rating[] Ratings,
        Button PreviousColor, Button NextColor, Button RevertColor, Button SelectButton, Button PurchaseButton, Label Price);

    public static Widgets Build(World world)
    {
        var page = ContentUi.ScreenCanvas(world, "ShowroomPage", sortOrder: 2);
        var back = ContentUi.Rect(page.Transform, "BackButton", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(64, -44), new Vector2(260, 76));
        var (backButton, _) = GarageUi.CaptionButton(back, BackCaption, GarageUi.Neutral, Color.White, 34);
        // The chevron is mirrored to point left. Its pivot is the centre, so the flip happens in
        // place, 14 to 58 from the button's left edge; with a left pivot it would swing out past
        // that edge.
        GarageUi.Icon(back.Transform, "Chevron", UiIcons.Chevron, GarageUi.Left, GarageUi.Centre, new Vector2(36, 0), new Vector2(44, 44), Color.White)
            .Transform.LocalScale = new Vector3(-1, 1, 1);

        var panel = GarageUi.Panel(page.Transform, "Details", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(64, -150), new Vector2(560, 700));
        var grades = new SceneObject[Grades.Length];
        for (var i = 0; i < Grades.Length; i++)
        {
            var (caption, color) = Grades[i];
            // The chips share one top left corner and differ in width, at 20 per letter plus 36 of
            // padding: RARE gets 4 * 20 + 36 = 116 and LEGENDARY 216.
            grades[i] = GarageUi.Chip(panel.Transform, $"Grade {caption}", caption, color, GarageUi.Dark, GarageUi.TopLeft, GarageUi.TopLeft,
                new Vector2(36, -36), new Vector2(36 + caption.Length * 20, 46), 26);
        }
        var name = ContentUi.Text(ContentUi.Rect(panel.Transform, "Name", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(34, -96), new Vector2(500, 120)),
            "", 100, Color.White, UIAlignment.Left, wordWrap: false);
        ContentUi.Text(ContentUi.Rect(panel.Transform, "ClassCaption", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(38, -226), new Vector2(140, 56)),
            "CLASS", 28, GarageUi.Muted, UIAlignment.Left, wordWrap: false);
        var classText = ContentUi.Text(ContentUi.Rect(panel.Transform, "Class", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(150, -218), new Vector2(400, 70)),
            "", 56, Color.White, UIAlignment.Left, wordWrap: false);
        ContentUi.Paint(ContentUi.Rect(panel.Transform, "Rule", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(36, -310), new Vector2(488, 2)), GarageUi.CardEdge);

        string[] ratingNames = ["ACCELERATION", "SPEED", "HANDLING", "STRENGTH"];
        var ratings = new Rating[ratingNames.Length];
        // Rows start at -340, -428, -516 and -604. The last bar ends at -604 - 44 - 16 = -664,
        // which leaves 36 of the panel's 700; a fifth row would need a taller panel.
        for (var i = 0; i < ratingNames.Length; i++)
            ratings[i] = BuildRating(panel.Transform, ratingNames[i], -340 - i * 88);

        // The chevrons take 14 + 84 = 98 at each end of the 560, so the caption and the reset
        // button sit off centre to share the 364 between them.
        var paint = ContentUi.Rect(page.Transform, "Paint", GarageUi.Bottom, GarageUi.Bottom, new Vector2(0, 64), new Vector2(560, 110));
        ContentUi.Paint(paint, GarageUi.Ink);
        var previous = GarageUi.ChevronButton(ContentUi.Rect(paint.Transform, GarageScene.PreviousColorButtonName, GarageUi.Left, GarageUi.Left, new Vector2(14, 0), new Vector2(84, 84)), pointsLeft: true);
        var next = GarageUi.ChevronButton(ContentUi.Rect(paint.Transform, GarageScene.NextColorButtonName, GarageUi.Right, GarageUi.Right, new Vector2(-14, 0), new Vector2(84, 84)), pointsLeft: false);
        ContentUi.Text(ContentUi.Rect(paint.Transform, "Caption", GarageUi.Centre, GarageUi.Centre, new Vector2(-60, 0), new Vector2(180, 60)),
            "<b>PAINT</b>", 34, Color.White, wordWrap: false);
        var (revert, _) = GarageUi.CaptionButton(ContentUi.Rect(paint.Transform, GarageScene.RevertColorButtonName, GarageUi.Centre, GarageUi.Centre, new Vector2(90, 0), new Vector2(150, 64)),
            "RESET", GarageUi.Neutral, GarageUi.Muted, 26);

        var select = ContentUi.Rect(page.Transform, "SelectButton", GarageUi.BottomRight, GarageUi.BottomRight, ActionPlace, ActionSize);
        var (selectButton, _) = GarageUi.CaptionButton(select, SelectCaption, GarageUi.Cyan, GarageUi.Dark, 72);

        // Buy takes exactly the same place and size as Select, so only one of the two should be
        // active at a time.
        var buy = ContentUi.Rect(page.Transform, "PurchaseButton", GarageUi.BottomRight, GarageUi.BottomRight, ActionPlace, ActionSize);
        // CaptionButton would centre its caption; here the word is set to the left so that the
        // price tag fits on the right.
        var purchaseButton = ContentUi.Button(buy, GarageUi.Gold);
        ContentUi.Text(ContentUi.Rect(buy.Transform, "Caption", GarageUi.Left, GarageUi.Left, new Vector2(40, 0), new Vector2(180, 90)),
            $"<b>{BuyCaption}</b>", 64, GarageUi.Dark, UIAlignment.Left, wordWrap: false);
        var priceTag = ContentUi.Rect(buy.Transform, "PriceTag", GarageUi.Right, GarageUi.Right, new Vector2(-24, 0), new Vector2(300, 96));
        ContentUi.Paint(priceTag, GarageUi.Dark.WithAlpha(0.88f));
        GarageDashboard.Coin(priceTag.Transform, new Vector2(16, 0));
        // The coin covers 16 to 64 of the 300 wide tag and this box 70 to 280. The price is
        // aligned right, so longer numbers grow towards the coin.
        var price = ContentUi.Text(ContentUi.Rect(priceTag.Transform, "Price", GarageUi.Right, GarageUi.Right, new Vector2(-20, 0), new Vector2(210, 80)),
            "", 52, Color.White, UIAlignment.Right, wordWrap: false);

        // The hint sits higher than on the home page because the paint bar reaches up to 64 + 110
        // = 174.
        ContentUi.Text(ContentUi.Rect(page.Transform, "TurnHint", GarageUi.Bottom, GarageUi.Bottom, new Vector2(0, 190), new Vector2(900, 40)),
            GarageHomePage.TurnHint, 26, GarageUi.Muted.WithAlpha(0.8f), wordWrap: false);
        return new Widgets(page, backButton, name, classText, grades, ratings, previous, next, revert, selectButton, purchaseButton, price);
    }

    /// <summary>
    /// Lays out one row downwards from y: caption and number side by side, then the bar 44 below.
    /// The caption also names the row's objects, so it should differ from row to row.
    /// </summary>
    private static Rating BuildRating(Transform panel, string caption, float y)
    {
        ContentUi.Text(ContentUi.Rect(panel, caption, GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(38, y), new Vector2(400, 36)),
            caption, 26, GarageUi.Muted, UIAlignment.Left, wordWrap: false);
        var value = ContentUi.Text(ContentUi.Rect(panel, caption + " Value", GarageUi.TopRight, GarageUi.TopRight, new Vector2(-36, y + 4), new Vector2(100, 44)),
            "", 36, Color.White, UIAlignment.Right, wordWrap: false);
        var track = ContentUi.Rect(panel, caption + " Bar", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(38, y - 44), new Vector2(484, 16));
        ContentUi.Paint(track, new Color(1, 1, 1, 0.1f));
        var fill = ContentUi.Fill(track.Transform, "Fill");
        ContentUi.Paint(fill, GarageUi.Cyan);
        // The slider serves as a read-only gauge: it takes whole steps and ignores the player's
        // input. On a scale from 0, a rating of 7 would fill 7/10 of the 484 wide track, about
        // 339.
        var bar = track.Owner.AddComponent<Slider>();
        bar.MaxValue = MaxRating;
        bar.WholeNumbers = true;
        bar.Interactable = false;
        bar.FillRect = fill;
        return new Rating(value, bar);
    }
}
