/*
 * Builds the home page's objects in code and hands back, in Widgets, the parts that change or get
 * clicked later. Build makes the page canvas, has BuildVehicleCard add the car's card to it, then
 * has BuildPlayerWindow make a second canvas for the driver. Nothing here reads game data or
 * handles clicks: the nickname and vehicle name start as empty labels, and the garage button comes
 * back without a handler. No state is kept between calls, so each Build makes a new set of
 * objects.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The home page over the car on its stand: the brand top left, the player window under it, the
/// vehicle on show with its class and the garage button bottom left, a hint for turning the view,
/// the version line, and room bottom right for the Play panel.
/// </summary>
internal static class GarageHomePage
{
    public const string GarageCaption = "GARAGE";
    /// <summary>
    /// The showroom page shows this same constant, so a new wording appears on both pages.
    /// </summary>
    public const string TurnHint = "Drag to look around   ·   R to reset the view";

    /// <summary>
    /// PlayerWindow is a canvas beside Page, not a child of it, so hiding Page leaves the driver's
    /// card up unless PlayerWindow is hidden too.
    /// </summary>
    public sealed record Widgets(Canvas Page, Canvas PlayerWindow, Label Nickname, Button GarageButton, Label VehicleName, VehicleClassUI VehicleBadge);

    public static Widgets Build(World world)
    {
        var page = ContentUi.ScreenCanvas(world, "HomePage", sortOrder: 0);
        ContentUi.Text(ContentUi.Rect(page.Transform, "Brand", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(64, -40), new Vector2(700, 110)),
            MainMenuScene.HomeTitle, 96, GarageUi.Gold, UIAlignment.Left, wordWrap: false);
        ContentUi.Text(ContentUi.Rect(page.Transform, "Tagline", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(68, -146), new Vector2(900, 44)),
            MainMenuScene.HomeSubtitle, 30, GarageUi.Muted, UIAlignment.Left, wordWrap: false);

        var (vehicleName, badge) = BuildVehicleCard(page.Transform);
        // The bottom left offsets stack upwards: the version line ends at 18 + 36 = 54, this
        // button covers 64 to 184, and the vehicle card starts at 208. A taller button needs the
        // card moved as well.
        var garage = ContentUi.Rect(page.Transform, GarageScene.GarageButtonName, GarageUi.BottomLeft, GarageUi.BottomLeft, new Vector2(64, 64), new Vector2(520, 120));
        var (garageButton, _) = GarageUi.CaptionButton(garage, GarageCaption, GarageUi.Neutral, Color.White, 54);
        ContentUi.Paint(ContentUi.Rect(garage.Transform, "Accent", GarageUi.Left, GarageUi.Left, Vector2.Zero, new Vector2(12, 120)), GarageUi.Cyan);

        ContentUi.Text(ContentUi.Rect(page.Transform, "TurnHint", GarageUi.Bottom, GarageUi.Bottom, new Vector2(0, 40), new Vector2(900, 40)),
            TurnHint, 26, GarageUi.Muted.WithAlpha(0.8f), wordWrap: false);
        var version = ContentUi.Text(ContentUi.Rect(page.Transform, "Version", GarageUi.BottomLeft, GarageUi.BottomLeft, new Vector2(64, 18), new Vector2(500, 36)),
            "", 22, GarageUi.Muted.WithAlpha(0.7f), UIAlignment.Left, wordWrap: false);
        version.Owner.AddComponent<BuildVersionText>();

        var (playerWindow, nickname) = BuildPlayerWindow(world);
        return new Widgets(page, playerWindow, nickname, garageButton, vehicleName, badge);
    }

    private static (Label Name, VehicleClassUI Badge) BuildVehicleCard(Transform page)
    {
        var card = GarageUi.Panel(page, "VehicleOnShow", GarageUi.BottomLeft, GarageUi.BottomLeft, new Vector2(64, 208), new Vector2(520, 150));
        ContentUi.Text(ContentUi.Rect(card.Transform, "Caption", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(28, -18), new Vector2(300, 34)),
            "YOUR RIDE", 24, GarageUi.Muted, UIAlignment.Left, wordWrap: false);
        var name = ContentUi.Text(ContentUi.Rect(card.Transform, "Name", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(28, -56), new Vector2(330, 72)),
            "", 58, Color.White, UIAlignment.Left, wordWrap: false);
        // The badge hangs from the card's right edge, while the name box stops at 28 + 330 = 358
        // of the card's 520 to leave that side free.
        var badge = GarageVehicleBadge.Build(card.Transform, "Class", GarageUi.Right, GarageUi.Right, new Vector2(-26, -6), 64);
        return (name, badge);
    }

    /// <summary>The driver's card; its nickname label is filled by the nickname manager.</summary>
    private static (Canvas Window, Label Nickname) BuildPlayerWindow(World world)
    {
        var window = ContentUi.ScreenCanvas(world, "PlayerWindow", sortOrder: 1);
        // Offsets from the top are negative: the tagline ends at -146 - 44 = -190, so -214 leaves
        // a gap of 24. The two are on different canvases, so moving one does not move the other.
        var card = GarageUi.Panel(window.Transform, "PlayerCard", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(64, -214), new Vector2(520, 120));
        var avatar = ContentUi.Rect(card.Transform, "Avatar", GarageUi.Left, GarageUi.Left, new Vector2(22, 0), new Vector2(80, 80));
        GarageUi.Icon(avatar.Transform, "Disc", UiIcons.Disc, GarageUi.Centre, GarageUi.Centre, Vector2.Zero, new Vector2(80, 80), GarageUi.Gold);
        GarageUi.Icon(avatar.Transform, "Driver", UiIcons.Driver, GarageUi.Centre, GarageUi.Centre, new Vector2(0, -2), new Vector2(56, 56), GarageUi.Dark);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Caption", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(124, -18), new Vector2(360, 32)),
            "DRIVER", 24, GarageUi.Muted, UIAlignment.Left, wordWrap: false);
        var name = ContentUi.Text(ContentUi.Rect(card.Transform, "Nickname", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(124, -52), new Vector2(370, 52)),
            "", 40, Color.White, UIAlignment.Left, wordWrap: false);
        // The nickname is drawn as plain text, so bold tags like those CaptionButton puts round
        // its captions would show here as typed characters.
        name.RichText = false;
        return (window, name);
    }
}
