/*
 * Builds the settings window on a screen canvas of its own, together with the gear button that
 * sits on the Home page. Build lays out one card from top to bottom, with the small helpers each
 * adding a heading, a hint, a choice button or the volume slider at a fixed offset from the card's
 * top-left corner. It binds no click handlers and reads no saved settings: the returned Widgets
 * record is what a caller uses to wire and fill the controls. The canvas is switched off at the
 * end, so something has to activate it before the page shows.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The main menu's settings page over a dimmed menu: the graphics preset pair, the three regions,
/// the sound-effects volume and the version line on one card, and the gear button on the Home
/// page that opens it. Built hidden.
/// </summary>
public static class SettingsPage
{
    /// <summary>
    /// Higher than the play panel's own canvas (5), so the open page covers the Play button.
    /// </summary>
    public const int SortOrder = 40;
    public const string Title = "SETTINGS";
    public const string OpenButtonName = "SettingsButton";
    public const string CloseButtonName = "CloseSettings";
    public const string GraphicsCaption = "GRAPHICS";
    public const string RegionCaption = "REGION";
    public const string SoundCaption = "SOUND EFFECTS";
    public const string BalancedCaption = "Balanced";
    public const string PerformantCaption = "Performant";
    public const string GraphicsHint = "Balanced draws a sharper picture; Performant runs smoother on slower machines.";
    public const string RegionHint = "Players meet only others in the same region.";

    /// <summary>
    /// The rows below use fixed offsets: 60 units of margin each side leave 1120 for content, so a
    /// new width here means reworking them.
    /// </summary>
    private static readonly Vector2 CardSize = new(1240, 860);
    private static readonly Color Dim = new(0.01f, 0.015f, 0.03f, 0.72f);

    /// <summary>A chosen button stays as white as its colour says while it cannot be pressed.</summary>
    private static readonly TintColors ChoiceTint = TintColors.Default with { Disabled = Color.White };

    /// <summary>
    /// OpenButton is the one widget outside Canvas; hiding the canvas leaves it on the Home page.
    /// </summary>
    public sealed record Widgets(Canvas Canvas, Button OpenButton, Button CloseButton, Button Balanced, Button Performant,
        Button Europe, Button America, Button Asia, Slider Volume, Label Version);

    public static Widgets Build(World world, Transform homePage)
    {
        // Checked before the gear is added, so a null world leaves the Home page untouched.
        ArgumentNullException.ThrowIfNull(world);
        var open = OpenButton(homePage);
        var canvas = ContentUi.ScreenCanvas(world, "SettingsCanvas", SortOrder);
        // Catching the pointer across the whole canvas keeps presses beside the card from reaching
        // the menu behind it.
        ContentUi.Paint(canvas.RectTransform, Dim, catchesPointer: true);
        var card = GarageUi.SolidCard(canvas.Transform, CardSize, GarageUi.Cyan);
        GarageUi.Icon(card.Transform, "Gear", UiIcons.Gear, GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(60, -52), new Vector2(64, 64), GarageUi.Cyan);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Title", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(144, -44), new Vector2(700, 80)),
            $"<b>{Title}</b>", 60, Color.White, UIAlignment.Left, wordWrap: false);
        var closeRect = ContentUi.Rect(card.Transform, CloseButtonName, GarageUi.TopRight, GarageUi.TopRight, new Vector2(-40, -40), new Vector2(96, 96));
        var close = ContentUi.Button(closeRect, GarageUi.Neutral);
        GarageUi.Icon(closeRect.Transform, "Cross", UiIcons.Cross, GarageUi.Centre, GarageUi.Centre, Vector2.Zero, new Vector2(56, 56), Color.White);

        Section(card.Transform, GraphicsCaption, -170);
        // Two buttons of 540 and a gap of 40 fill the 1120 between the margins: 60 to 600, then
        // 640 to 1180.
        var balanced = Choice(card.Transform, "BalancedButton", BalancedCaption, new Vector2(60, -222), 540);
        var performant = Choice(card.Transform, "PerformantButton", PerformantCaption, new Vector2(640, -222), 540);
        Hint(card.Transform, GraphicsHint, -330);

        Section(card.Transform, RegionCaption, -400);
        // Three buttons of 353 with gaps of 30 start at 60, 443 and 826; the last ends at 1179, in
        // line with the graphics pair to within a unit.
        var europe = Choice(card.Transform, "EuropeButton", "Europe", new Vector2(60, -452), 353);
        var america = Choice(card.Transform, "AmericaButton", "America", new Vector2(443, -452), 353);
        var asia = Choice(card.Transform, "AsiaButton", "Asia", new Vector2(826, -452), 353);
        Hint(card.Transform, RegionHint, -560);

        Section(card.Transform, SoundCaption, -630);
        var volume = VolumeSlider(card.Transform, -700);

        // Hung from the bottom edge, unlike the rows above, and blank until the caller sets its
        // text.
        var version = ContentUi.Text(ContentUi.Rect(card.Transform, "Version", GarageUi.BottomLeft, GarageUi.BottomLeft, new Vector2(60, 26), new Vector2(600, 36)),
            "", 24, GarageUi.Muted.WithAlpha(0.8f), UIAlignment.Left, wordWrap: false);
        canvas.Owner.SetActive(false);
        return new Widgets(canvas, open, close, balanced, performant, europe, america, asia, volume, version);
    }

    /// <summary>The gear on the Home page, under the balances.</summary>
    private static Button OpenButton(Transform homePage)
    {
        // A child of the Home page, so it hides and shows with that page.
        var rect = ContentUi.Rect(homePage, OpenButtonName, GarageUi.TopRight, GarageUi.TopRight, new Vector2(-40, -226), new Vector2(104, 104));
        var button = ContentUi.Button(rect, GarageUi.Ink);
        ContentUi.Paint(ContentUi.Rect(rect.Transform, "Accent", GarageUi.Bottom, GarageUi.Bottom, Vector2.Zero, new Vector2(104, 5)), GarageUi.Cyan);
        GarageUi.Icon(rect.Transform, "Gear", UiIcons.Gear, GarageUi.Centre, GarageUi.Centre, Vector2.Zero, new Vector2(64, 64), Color.White);
        return button;
    }

    private static void Section(Transform card, string caption, float top)
    {
        // The caption doubles as the object's name.
        ContentUi.Text(ContentUi.Rect(card, caption, GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(60, top), new Vector2(800, 40)),
            $"<b>{caption}</b>", 28, GarageUi.Muted, UIAlignment.Left, wordWrap: false);
    }

    private static void Hint(Transform card, string text, float top)
    {
        // As wide as the card's content and not wrapped, so a hint has to fit on one line.
        ContentUi.Text(ContentUi.Rect(card, "Hint", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(60, top), new Vector2(1120, 40)),
            text, 24, GarageUi.Muted.WithAlpha(0.75f), UIAlignment.Left, wordWrap: false);
    }

    /// <summary>A toggle-like button; the settings controller colours it by whether it is the choice.</summary>
    private static Button Choice(Transform card, string name, string caption, Vector2 topLeft, float width)
    {
        // At 96 tall, a button placed at -222 ends at -318, which leaves 12 units before the hint
        // at -330.
        var rect = ContentUi.Rect(card, name, GarageUi.TopLeft, GarageUi.TopLeft, topLeft, new Vector2(width, 96));
        var (button, _) = GarageUi.CaptionButton(rect, caption, Color.FromBytes(28, 28, 43, 212), Color.White, 40);
        button.TintColors = ChoiceTint;
        return button;
    }

    private static Slider VolumeSlider(Transform card, float top)
    {
        // Icon and strip share a centre line: with top at -700 the icon spans -694 to -766 and the
        // strip -712 to -748, both centred on -730.
        GarageUi.Icon(card, "Speaker", UiIcons.Speaker, GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(56, top + 6), new Vector2(72, 72), Color.White);
        var track = ContentUi.Rect(card, "Volume", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(156, top - 12), new Vector2(1024, 36));
        // The whole strip takes the pointer, so a press anywhere on it moves the handle there.
        ContentUi.Paint(track, Color.Clear, catchesPointer: true);
        // Only 14 of the strip's 36 units are drawn, which leaves a thin bar inside a taller area
        // to press.
        var groove = ContentUi.Rect(track.Transform, "Groove", GarageUi.Left, GarageUi.Left, Vector2.Zero, new Vector2(1024, 14));
        ContentUi.Paint(groove, new Color(1, 1, 1, 0.12f));
        var fill = ContentUi.Fill(groove.Transform, "Fill");
        ContentUi.Paint(fill, GarageUi.Cyan);
        var slide = ContentUi.Fill(track.Transform, "Handle Slide Area");
        // Its pivot is its centre, so at the left end the knob reaches 22 units past the strip, to
        // 134, still clear of the speaker icon that ends at 128.
        var handle = ContentUi.Rect(slide.Transform, "Handle", GarageUi.Left, GarageUi.Centre, Vector2.Zero, new Vector2(44, 44));
        GarageUi.Icon(handle.Transform, "Knob", UiIcons.Disc, GarageUi.Centre, GarageUi.Centre, Vector2.Zero, new Vector2(44, 44), Color.White);
        // The knob has its own fixed size, so zeroing the handle's height here doesn't flatten it.
        handle.SizeDelta = new Vector2(44, 0);
        var slider = track.Owner.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }
}
