/*
 * Builds two modal windows on one canvas, whose sort order of 15 puts them above the garage pages
 * and the balances. Window makes the common frame and returns the root to switch on and off, the
 * card to hang buttons on, and the message label; Build then adds what differs. Showing a window,
 * wording the alert's message and answering the buttons are left to the holder of Widgets.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The purchase's two windows, both hidden at first, each over a backdrop that blocks the pages under it.</summary>
internal static class GaragePurchaseWindows
{
    public const string ConfirmTitle = "Buy this vehicle?";
    public const string ConfirmMessage = "The credits are spent at once and the vehicle is yours for good.";
    public const string ConfirmCaption = "Confirm";
    public const string CancelCaption = "Cancel";
    public const string NotEnoughTitle = "Not enough credits";
    public const string CloseCaption = "OK";

    public sealed record Widgets(SceneObject ConfirmWindow, Button ConfirmButton, Button CancelButton, SceneObject NotEnoughWindow, Label NotEnoughText, Button CloseButton);

    public static Widgets Build(World world)
    {
        var canvas = ContentUi.ScreenCanvas(world, "PurchaseWindows", sortOrder: 15);
        var (confirmWindow, confirm, confirmMessage) = Window(canvas.Transform, "ConfirmPurchaseWindow", ConfirmTitle, GarageUi.Gold);
        // This message is fixed, so it is set once here; the alert's label goes out empty as
        // NotEnoughText.
        confirmMessage.Text = ConfirmMessage;
        // Both buttons are placed by their bottom centre: 170 to either side at a width of 300
        // puts them 20 to 320 from the middle, with a gap of 40 between them.
        var (confirmButton, _) = GarageUi.CaptionButton(ContentUi.Rect(confirm.Transform, "Confirm", GarageUi.Bottom, GarageUi.Bottom, new Vector2(170, 56), new Vector2(300, 110)),
            ConfirmCaption, GarageUi.Gold, GarageUi.Dark, 48);
        var (cancelButton, _) = GarageUi.CaptionButton(ContentUi.Rect(confirm.Transform, "Cancel", GarageUi.Bottom, GarageUi.Bottom, new Vector2(-170, 56), new Vector2(300, 110)),
            CancelCaption, GarageUi.Neutral, Color.White, 48);

        var (notEnoughWindow, notEnough, notEnoughText) = Window(canvas.Transform, "NotEnoughAlertWindow", NotEnoughTitle, Color.ParseHtmlOrWhite(MenuUIManager.LockedColor));
        var (closeButton, _) = GarageUi.CaptionButton(ContentUi.Rect(notEnough.Transform, "Close", GarageUi.Bottom, GarageUi.Bottom, new Vector2(0, 56), new Vector2(300, 110)),
            CloseCaption, GarageUi.Neutral, Color.White, 48);
        return new Widgets(confirmWindow, confirmButton, cancelButton, notEnoughWindow, notEnoughText, closeButton);
    }

    private static (SceneObject Window, RectTransform Card, Label Message) Window(Transform canvas, string name, string title, Color accent)
    {
        var root = ContentUi.Fill(canvas, name);
        // The backdrop is painted on the root itself, so it catches the pointer only while its
        // window is active.
        ContentUi.Paint(root, new Color(0, 0, 0, 0.62f), catchesPointer: true);
        var card = ContentUi.Rect(root.Transform, "Card", GarageUi.Centre, GarageUi.Centre, Vector2.Zero, new Vector2(980, 500));
        // CardFace has an alpha of 0.96; raising it to 1 keeps the page behind from showing
        // through the card.
        ContentUi.Paint(card, GarageUi.CardFace.WithAlpha(1));
        ContentUi.Paint(ContentUi.Rect(card.Transform, "Accent", GarageUi.Top, GarageUi.Top, Vector2.Zero, new Vector2(980, 12)), accent);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Title", GarageUi.Top, GarageUi.Top, new Vector2(0, -56), new Vector2(900, 90)), $"<b>{title}</b>", 64, Color.White, wordWrap: false);
        var message = ContentUi.Text(ContentUi.Rect(card.Transform, "Message", GarageUi.Centre, GarageUi.Centre, new Vector2(0, 20), new Vector2(860, 140)), "", 38, GarageUi.Muted);
        // Build adds the buttons after this, under an inactive root; activating the root brings up
        // backdrop, card and buttons together.
        root.Owner.SetActive(false);
        return (root.Owner, card, message);
    }
}
