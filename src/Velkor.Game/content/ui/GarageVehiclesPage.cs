/*
 * Builds the widget tree of the garage's vehicle list and hands back the parts that other code
 * drives. Build lays out the page from top to bottom, gets the filter buttons from BuildFilterRow
 * and the cards from BuildCard, then gives the rows and buttons to the filter manager. It attaches
 * no click handlers and loads no pictures; a caller does that through the returned Widgets and
 * Card records. The order of the filter captions and the order in which their buttons are assigned
 * must stay in step.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The garage list: a back button and the title, the class filter row, and the catalogue's
/// vehicles as preview cards in two rows. Each card holds its vehicle's picture, class badge,
/// name and Owned or Locked, and a frame that marks the stored selection. Rows that a filter
/// empties fold away, so the cards shown always start at the top.
/// </summary>
internal static class GarageVehiclesPage
{
    public const string Title = "GARAGE";
    public const string BackCaption = "HOME";
    public const string SelectedCaption = "SELECTED";

    public static readonly Vector2 CardSize = new(400, 330);
    /// <summary>
    /// The picture leaves 10 units on each side of the card. With its 10 unit drop from the top it
    /// ends 216 units down, just above the name box, which starts 218 down (330 - 56 - 56).
    /// </summary>
    public static readonly Vector2 PictureSize = new(380, 206);
    private const float CardGap = 36;
    /// <summary>
    /// Four cards and three gaps take 4 * 400 + 3 * 36 = 1708 units, which fits the 1800 wide row;
    /// a fifth would need 2144.
    /// </summary>
    private const int CardsPerRow = 4;

    // The filter row is drawn at this scale: its slots are as wide as the slide's closed spacing,
    // so the buttons start stacked in the middle and fan out to one slot step apart.
    private const float FilterScale = 0.34f;
    /// <summary>
    /// Slot width plus closed spacing must come to zero for the slots to stack, so the width is
    /// derived from the animation's constant and follows it if that changes.
    /// </summary>
    private const float FilterSlotWidth = -VehicleClassFilterAnimation.ClosedSpacing;
    private static readonly Vector2 FilterButtonSize = new(460, 150);

    /// <summary>
    /// The handles to one vehicle's card: Set is the vehicle it stands for, and the other members
    /// are the parts whose look or state changes after the build.
    /// </summary>
    public sealed record Card(VehiclePrefabSet Set, Button Button, RawImage Picture, SceneObject SelectionMarker, Label Ownership);

    public sealed record Widgets(Canvas Page, Button BackButton, IReadOnlyList<Card> Cards, VehicleClassFilterManager Filter);

    /// <summary>
    /// Cards come back in the order of the vehicles passed in, so the card at an index belongs to
    /// the vehicle at that index. An empty list still gives a complete page with two empty rows.
    /// </summary>
    public static Widgets Build(World world, IReadOnlyList<VehiclePrefabSet> vehicles)
    {
        var page = ContentUi.ScreenCanvas(world, "VehiclesPage", sortOrder: 2);
        GarageUi.Backdrop(page.Transform, "Garage List", new Color(0.07f, 0.09f, 0.15f), new Color(0.015f, 0.02f, 0.04f));

        var back = ContentUi.Rect(page.Transform, "BackButton", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(64, -44), new Vector2(230, 76));
        var (backButton, _) = GarageUi.CaptionButton(back, BackCaption, GarageUi.Neutral, Color.White, 34);
        // The negative X scale mirrors the chevron to point the other way. Its pivot is its
        // centre, so it flips in place.
        GarageUi.Icon(back.Transform, "Chevron", UiIcons.Chevron, GarageUi.Left, GarageUi.Centre, new Vector2(36, 0), new Vector2(44, 44), Color.White)
            .Transform.LocalScale = new Vector3(-1, 1, 1);
        ContentUi.Text(ContentUi.Rect(page.Transform, "Title", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(330, -36), new Vector2(600, 92)),
            $"<b>{Title}</b>", 76, Color.White, UIAlignment.Left, wordWrap: false);
        // The count is written once here and is the full list's size, whatever filter is chosen
        // later.
        ContentUi.Text(ContentUi.Rect(page.Transform, "Subtitle", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(334, -122), new Vector2(900, 40)),
            $"{vehicles.Count} vehicles   ·   pick one to look it over", 28, GarageUi.Muted, UIAlignment.Left, wordWrap: false);

        var filterButtons = BuildFilterRow(page.Transform);

        // The height holds both rows and the gap between them: 2 * 330 + 36 = 696 units.
        var rows = ContentUi.Rect(page.Transform, "Rows", GarageUi.Top, GarageUi.Top, new Vector2(0, -260), new Vector2(1800, 2 * CardSize.Y + CardGap));
        var stack = rows.Owner.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = CardGap;
        stack.ChildAlignment = UIAlignment.Top;
        rows.Owner.AddComponent<CollapseEmptyRows>();
        var upper = Row(rows.Transform, "VehicleUpperRow");
        var lower = Row(rows.Transform, "VehicleLowerRow");

        var cards = new List<Card>();
        // Indexes 0 to 3 go to the upper row and all later ones to the lower, which has no limit
        // of its own.
        for (var i = 0; i < vehicles.Count; i++)
            cards.Add(BuildCard(i < CardsPerRow ? upper : lower, vehicles[i], i));

        // The manager sits on the page's object and receives the row objects, not the cards. The
        // buttons are matched by position, so index 0 must be ALL and 1 to 4 must be D, C, B and
        // A, as BuildFilterRow creates them.
        var filter = page.Owner.AddComponent<VehicleClassFilterManager>();
        filter.vehicleUpperRow = upper.Owner;
        filter.vehicleLowerRow = lower.Owner;
        (filter.allFilterButton, filter.dFilterButton, filter.cFilterButton, filter.bFilterButton, filter.aFilterButton) =
            (filterButtons[0], filterButtons[1], filterButtons[2], filterButtons[3], filterButtons[4]);
        return new Widgets(page, backButton, cards, filter);
    }

    private static Button[] BuildFilterRow(Transform page)
    {
        var row = ContentUi.Rect(page, "ClassFilterRow", GarageUi.Top, GarageUi.Top, new Vector2(0, -176), new Vector2(5000, FilterButtonSize.Y));
        // Sizes inside the row are in unscaled units: a 460 by 150 button appears about 156 by 51,
        // and the 5000 wide row takes 1700. The pivot is at the top, so scaling keeps the top edge
        // in place.
        row.Transform.LocalScale = new Vector3(FilterScale, FilterScale, 1);
        var layout = row.Owner.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = UIAlignment.Center;
        layout.Spacing = VehicleClassFilterAnimation.OpenSpacing;
        var buttons = new List<Button>();
        foreach (var caption in new[] { "ALL", "D", "C", "B", "A" })
        {
            // The layout group positions the slot, while the button face is a centred child with
            // its own fixed size. The spacing can therefore change without resizing the button.
            var slot = ContentUi.Rect(row.Transform, $"FilterSlot {caption}", GarageUi.Centre, GarageUi.Centre, Vector2.Zero, new Vector2(FilterSlotWidth, FilterButtonSize.Y));
            var face = ContentUi.Rect(slot.Transform, $"Filter {caption}", GarageUi.Centre, GarageUi.Centre, Vector2.Zero, FilterButtonSize);
            var (button, _) = GarageUi.CaptionButton(face, caption, Color.White, GarageUi.Dark, 84);
            buttons.Add(button);
        }
        row.Owner.AddComponent<VehicleClassFilterAnimation>();
        return [.. buttons];
    }

    private static RectTransform Row(Transform rows, string name)
    {
        var row = ContentUi.Rect(rows, name, GarageUi.Top, GarageUi.Top, Vector2.Zero, new Vector2(1800, CardSize.Y));
        var layout = row.Owner.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = CardGap;
        layout.ChildAlignment = UIAlignment.Center;
        return row;
    }

    /// <summary>
    /// The face and the selection frame are siblings under the container, so the frame can be shown
    /// or hidden without touching the button. The index keeps container names distinct even if two
    /// vehicles share a name.
    /// </summary>
    private static Card BuildCard(RectTransform row, VehiclePrefabSet set, int index)
    {
        var container = ContentUi.Rect(row.Transform, $"VehicleContainer {index}", GarageUi.Centre, GarageUi.Centre, Vector2.Zero, CardSize);
        var face = ContentUi.Fill(container.Transform, $"PreviewButton {set.vehicleName}");
        var button = ContentUi.Button(face, GarageUi.CardFace);

        var picture = ContentUi.Rect(face.Transform, "Picture", GarageUi.Top, GarageUi.Top, new Vector2(0, -10), PictureSize);
        var image = picture.Owner.AddComponent<RawImage>();
        // The picture lies over the button's face, so it must let the pointer through or clicks on
        // it would not reach the button.
        image.RaycastTarget = false;
        GarageVehicleBadge.Build(face.Transform, "ClassBadge", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(22, -22), 58);

        ContentUi.Text(ContentUi.Rect(face.Transform, "Name", GarageUi.BottomLeft, GarageUi.BottomLeft, new Vector2(22, 56), new Vector2(356, 56)),
            $"<b>{set.vehicleName}</b>", 44, Color.White, UIAlignment.Left, wordWrap: false);
        // Each card starts out as Locked, in the menu's own text and colour; the label is returned
        // so that an owned vehicle's card can be changed.
        var ownership = ContentUi.Text(ContentUi.Rect(face.Transform, "Ownership", GarageUi.BottomLeft, GarageUi.BottomLeft, new Vector2(22, 18), new Vector2(200, 36)),
            MenuUIManager.LockedText, 28, Color.ParseHtmlOrWhite(MenuUIManager.LockedColor), UIAlignment.Left, wordWrap: false);

        var marker = GarageUi.Frame(container.Transform, "Current_Selection_Icon", GarageUi.Cyan, 5);
        GarageUi.Chip(marker.Transform, "SelectedChip", SelectedCaption, GarageUi.Cyan, GarageUi.Dark, GarageUi.TopRight, GarageUi.TopRight, new Vector2(-10, -10), new Vector2(170, 42), 24);
        // Hidden until the caller knows the stored selection; the chip is the frame's child, so
        // both appear together.
        marker.SetActive(false);
        return new Card(set, button, image, marker, ownership);
    }
}
