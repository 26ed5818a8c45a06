using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The connection watchdog with its overlay, drawn above every other canvas: a dimmer that keeps
/// the pointer from what lies under it, and a card with the cut-link icon, the error line, a hint,
/// the Reconnect button and the version line. The overlay's canvas starts switched off; the
/// watchdog lives across scene loads and takes its overlay along.
/// </summary>
public static class ConnectionOverlay
{
    /// <summary>Above the loading screens and the update and maintenance screens.</summary>
    public const int SortOrder = 2000;

    public const string Title = "CONNECTION LOST";
    public const string Hint = "Velkor cannot reach its service. Check your network, then reconnect: you go back to the main menu.";
    public const string ReconnectCaption = "RECONNECT";

    private static readonly Vector2 CardSize = new(1160, 700);
    private static readonly Color Dimmer = new(0.01f, 0.01f, 0.03f, 0.8f);
    private static readonly Color Alert = Color.ParseHtmlOrWhite("#FF3D71");

    public sealed record Widgets(NetworkChecker Checker, Canvas Canvas, Label Error, Label Version, Button Reconnect);

    public static Widgets Add(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject(nameof(NetworkChecker));
        // Built inactive so the watchdog finds its overlay wired when it is created.
        obj.SetActive(false);
        var canvasObject = obj.CreateChild("ConnectionOverlay");
        var canvas = ContentUi.ScreenCanvas(canvasObject, SortOrder);
        ContentUi.Paint(canvas.RectTransform, Dimmer, catchesPointer: true);
        var card = GarageUi.SolidCard(canvas.Transform, CardSize, Alert);
        GarageUi.Icon(card.Transform, "Unplugged", UiIcons.Unplugged, GarageUi.Top, GarageUi.Top, new Vector2(0, -52), new Vector2(120, 120), Alert);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Title", GarageUi.Top, GarageUi.Top, new Vector2(0, -184), new Vector2(1040, 84)),
            $"<b>{Title}</b>", 64, Color.White, wordWrap: false);
        var error = ContentUi.Text(ContentUi.Rect(card.Transform, "Error", GarageUi.Top, GarageUi.Top, new Vector2(0, -270), new Vector2(1040, 48)),
            "", 32, Alert, wordWrap: false);
        // The cause is the service's own word; it is never read as markup.
        error.RichText = false;
        ContentUi.Text(ContentUi.Rect(card.Transform, "Hint", GarageUi.Top, GarageUi.Top, new Vector2(0, -330), new Vector2(960, 90)),
            Hint, 28, GarageUi.Muted);
        var buttonRect = ContentUi.Rect(card.Transform, "ReconnectButton", GarageUi.Bottom, GarageUi.Bottom, new Vector2(0, 96), new Vector2(520, 120));
        var (reconnect, _) = GarageUi.CaptionButton(buttonRect, ReconnectCaption, GarageUi.Cyan, GarageUi.Dark, 52);
        var version = ContentUi.Text(ContentUi.Rect(card.Transform, "Version", GarageUi.Bottom, GarageUi.Bottom, new Vector2(0, 22), new Vector2(600, 36)),
            "", 24, GarageUi.Muted.WithAlpha(0.75f), wordWrap: false);
        canvas.Enabled = false;

        var checker = obj.AddComponent<NetworkChecker>();
        checker.canvas = canvas;
        checker.errorText = error;
        checker.buildVersionText = version;
        obj.SetActive(true);
        reconnect.Clicked.Bind(checker.Reconnect);
        return new Widgets(checker, canvas, error, version, reconnect);
    }
}
