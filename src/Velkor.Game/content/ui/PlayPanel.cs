using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The main menu's Play button with its caption and the info line beneath it, and the matchmaking that drives them.</summary>
public static class PlayPanel
{
    public sealed record Widgets(RectTransform Root, Button PlayButton, Image PlayButtonImage, Label PlayButtonText, Label InfoText);

    private static readonly Color CaptionColor = new(0.04f, 0.09f, 0.16f);
    private static readonly Color Shadow = new(0, 0, 0, 0.45f);
    private static readonly Color InfoPlate = new(0.03f, 0.05f, 0.1f, 0.72f);

    /// <summary>
    /// Builds the panel in the bottom-right corner of <paramref name="parent"/> (a menu page), or
    /// of a screen-space canvas of its own when no parent is given.
    /// </summary>
    public static Widgets Build(World world, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        parent ??= ContentUi.ScreenCanvas(world, "PlayCanvas", sortOrder: 5).Transform;
        var root = ContentUi.Rect(parent, "PlayPanel", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-72, 64), new Vector2(560, 250));

        ContentUi.Paint(ContentUi.Rect(root.Transform, "PlayShadow", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(8, -10), new Vector2(560, 160)), Shadow);
        var buttonRect = ContentUi.Rect(root.Transform, "PlayButton", new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(560, 160));
        var image = ContentUi.Paint(buttonRect, Color.FromBytes(0, 235, 255), catchesPointer: true);
        var button = buttonRect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        button.ColorTint = true;
        var caption = ContentUi.Text(ContentUi.Fill(buttonRect.Transform, "PlayCaption"), MatchmakingUIManager.PlayCaption, 84, CaptionColor, wordWrap: false);

        var plate = ContentUi.Rect(root.Transform, "InfoPlate", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(560, 70));
        ContentUi.Paint(plate, InfoPlate);
        var info = ContentUi.Text(ContentUi.Fill(plate.Transform, "InfoText", inset: 8), MatchmakingUIManager.IdleInfo, 38, Color.White, wordWrap: false);
        return new Widgets(root, button, image, caption, info);
    }

    /// <summary>
    /// The object carrying <see cref="MatchmakingManager"/> and its <see cref="MatchmakingUIManager"/>
    /// wired to <paramref name="widgets"/>. Keep it out of any menu page that may be hidden: the
    /// mode vote deactivates it, and that ends matchmaking.
    /// </summary>
    public static MatchmakingManager AddMatchmaking(World world, Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(widgets);
        var obj = world.CreateObject("Matchmaking");
        // Built inactive so the manager finds its widgets wired when it is created.
        obj.SetActive(false);
        var ui = obj.AddComponent<MatchmakingUIManager>();
        ui.playButton = widgets.PlayButton;
        ui.playButtonImage = widgets.PlayButtonImage;
        ui.playButtonText = widgets.PlayButtonText;
        ui.infoText = widgets.InfoText;
        var manager = obj.AddComponent<MatchmakingManager>();
        obj.SetActive(true);
        return manager;
    }
}
