using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Application;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The main menu's two blocking screens, both built inactive: the update screen with the button
/// that opens the update address, and the maintenance screen with a button that quits. Each is a
/// full-screen dark panel with a centred card, laid out at the 1920x1080 reference and scaled
/// with the screen, drawn above the rest of the menu.
/// </summary>
public sealed class MenuGateScreens
{
    /// <summary>Draw order of the screens: above every menu canvas.</summary>
    public const int SortOrder = 1000;

    public const string UpdateTitle = "Update required";
    public const string UpdateMessage = "A new version of Velkor is out. Update the game to keep playing online.";
    public const string UpdateCaption = "Update";
    public const string MaintenanceTitle = "Under maintenance";
    public const string MaintenanceMessage = "Velkor is being serviced right now. Please come back a little later.";
    public const string MaintenanceCaption = "Quit";

    private static readonly Vector2 CardSize = new(1240, 640);
    private static readonly Vector2 ButtonSize = new(480, 124);

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.07f, 0.96f);
    private static readonly Color CardColor = new(0.10f, 0.12f, 0.17f);
    private static readonly Color Accent = new(1f, 0.69f, 0.13f);
    private static readonly Color MessageColor = new(0.80f, 0.83f, 0.90f);
    private static readonly Color CaptionColor = new(0.07f, 0.07f, 0.09f);

    private MenuGateScreens(Canvas updateCanvas, Button updateButton, Canvas maintenanceCanvas, Button quitButton)
    {
        UpdateCanvas = updateCanvas;
        UpdateButton = updateButton;
        MaintenanceCanvas = maintenanceCanvas;
        QuitButton = quitButton;
    }

    public Canvas UpdateCanvas { get; }

    public Button UpdateButton { get; }

    public Canvas MaintenanceCanvas { get; }

    public Button QuitButton { get; }

    /// <summary>Builds both screens, each a screen-space canvas of its own drawn at <see cref="SortOrder"/>.</summary>
    public static MenuGateScreens Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var (update, updateButton) = BuildScreen(world, "UpdateScreen", UpdateTitle, UpdateMessage, UpdateCaption);
        var (maintenance, quitButton) = BuildScreen(world, "MaintenanceScreen", MaintenanceTitle, MaintenanceMessage, MaintenanceCaption);
        quitButton.Clicked.Bind(() => AppInfo.Current.Quit());
        return new MenuGateScreens(update, updateButton, maintenance, quitButton);
    }

    private static (Canvas Canvas, Button Button) BuildScreen(World world, string name, string title, string message, string caption)
    {
        var canvas = ContentUi.ScreenCanvas(world, name, SortOrder);
        canvas.Owner.AddComponent<CanvasGroup>();
        // The backdrop catches the pointer, so nothing under a shown screen can be used.
        ContentUi.Paint(canvas.RectTransform, Backdrop, catchesPointer: true);

        var centre = new Vector2(0.5f);
        var top = new Vector2(0.5f, 1);
        var bottom = new Vector2(0.5f, 0);
        var card = ContentUi.Rect(canvas.Transform, "Card", centre, centre, Vector2.Zero, CardSize);
        ContentUi.Paint(card, CardColor);
        ContentUi.Paint(ContentUi.Rect(card.Transform, "AccentStrip", top, top, Vector2.Zero, new Vector2(CardSize.X, 14)), Accent);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Title", top, top, new Vector2(0, -64), new Vector2(CardSize.X - 120, 120)),
            $"<b>{title}</b>", 84, Color.White);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Message", centre, centre, new Vector2(0, 30), new Vector2(CardSize.X - 200, 200)),
            message, 42, MessageColor);

        var buttonRect = ContentUi.Rect(card.Transform, "Button", bottom, bottom, new Vector2(0, 64), ButtonSize);
        var button = buttonRect.Owner.AddComponent<Button>();
        button.TargetGraphic = ContentUi.Paint(buttonRect, Accent, catchesPointer: true);
        // Tinting greys the button out while it cannot be used.
        button.ColorTint = true;
        ContentUi.Text(ContentUi.Fill(buttonRect.Transform, "Caption"), $"<b>{caption}</b>", 50, CaptionColor);

        canvas.Owner.SetActive(false);
        return (canvas, button);
    }
}
