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
    /// <summary>Draw order of the screens when they are canvases of their own: above every menu canvas.</summary>
    public const int SortOrder = 1000;

    public const string UpdateTitle = "Update required";
    public const string UpdateMessage = "A new version of Velkor is out. Update the game to keep playing online.";
    public const string UpdateCaption = "Update";
    public const string MaintenanceTitle = "Under maintenance";
    public const string MaintenanceMessage = "Velkor is being serviced right now. Please come back a little later.";
    public const string MaintenanceCaption = "Quit";

    private static readonly Vector2 Reference = new(1920, 1080);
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

    /// <summary>
    /// Builds both screens. Without <paramref name="parentCanvas"/> each is a screen-space canvas
    /// of its own, drawn at <see cref="SortOrder"/>; with it, each stretches over that canvas
    /// (add them last so they draw above its other children).
    /// </summary>
    public static MenuGateScreens Build(World world, Transform? parentCanvas = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var (update, updateButton) = BuildScreen(world, parentCanvas, "UpdateScreen", UpdateTitle, UpdateMessage, UpdateCaption);
        var (maintenance, quitButton) = BuildScreen(world, parentCanvas, "MaintenanceScreen", MaintenanceTitle, MaintenanceMessage, MaintenanceCaption);
        quitButton.Clicked.Bind(() => AppInfo.Current.Quit());
        return new MenuGateScreens(update, updateButton, maintenance, quitButton);
    }

    private static (Canvas Canvas, Button Button) BuildScreen(
        World world, Transform? parentCanvas, string name, string title, string message, string caption)
    {
        var root = world.CreateObject(name, parentCanvas);
        root.Layer = Layers.UI;
        var rootRect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        if (parentCanvas is null)
        {
            canvas.SortOrder = SortOrder;
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = Reference;
            scaler.MatchWidthOrHeight = 0.5f;
        }
        else
        {
            Stretch(rootRect);
        }
        root.AddComponent<CanvasGroup>();
        // The backdrop catches the pointer, so nothing under a shown screen can be used.
        root.AddComponent<Image>().Color = Backdrop;

        var card = Child(root, "Card");
        Place(card, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, CardSize);
        card.Owner.AddComponent<Image>().Color = CardColor;

        var strip = Child(card.Owner, "AccentStrip");
        Place(strip, new Vector2(0, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(CardSize.X, 14));
        strip.Owner.AddComponent<Image>().Color = Accent;

        var titleRect = Child(card.Owner, "Title");
        Place(titleRect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(CardSize.X - 120, 120));
        AddLabel(titleRect.Owner, $"<b>{title}</b>", 84, Color.White);

        var messageRect = Child(card.Owner, "Message");
        Place(messageRect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 30), new Vector2(CardSize.X - 200, 200));
        AddLabel(messageRect.Owner, message, 42, MessageColor);

        var buttonRect = Child(card.Owner, "Button");
        Place(buttonRect, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 64), ButtonSize);
        var buttonImage = buttonRect.Owner.AddComponent<Image>();
        buttonImage.Color = Accent;
        var button = buttonRect.Owner.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        // Tinting greys the button out while it cannot be used.
        button.ColorTint = true;

        var captionRect = Child(buttonRect.Owner, "Caption");
        Stretch(captionRect);
        AddLabel(captionRect.Owner, $"<b>{caption}</b>", 50, CaptionColor).RaycastTarget = false;

        root.SetActive(false);
        return (canvas, button);
    }

    private static RectTransform Child(SceneObject parent, string name)
    {
        var child = parent.CreateChild(name);
        child.Layer = Layers.UI;
        return child.AddComponent<RectTransform>();
    }

    /// <summary>Anchors at one point, placed by its pivot at <paramref name="position"/> from it.</summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static Label AddLabel(SceneObject obj, string text, float size, Color color)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = UIAlignment.Center;
        return label;
    }
}
