using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The ColorDash HUD: the announced colour's banner at the top, the countdown to the next
/// announcement below it, and the round banner low in the middle, each on a canvas of its own.
/// </summary>
public static class ColorDashHud
{
    public const string WarningCaption = "NEXT COLOUR IN";

    /// <summary>Lays the HUD out under <paramref name="controller"/> and adds <see cref="ColorDashCoreUI"/> to it, wired.</summary>
    public static ColorDashCoreUI Add(SceneObject controller)
    {
        var canvas = HudLayout.Canvas(controller, "ColorDashHUD");
        var tag = HudLayout.ModeTag(canvas, "COLOR DASH", ModeColors.ColorDashViolet);
        var violet = ModeColors.ColorDashViolet;

        var colour = Part(canvas, "SelectedHexColor");
        var banner = ContentUi.Card(colour.Transform, "Banner", HudLayout.Top, new Vector2(0, -HudLayout.Margin - 115), new Vector2(1000, 230), violet);
        var name = ContentUi.Text(ContentUi.Rect(banner.Transform, "ColorName", HudLayout.Top, HudLayout.Top, new Vector2(0, -20), new Vector2(960, 130)),
            "", 120, Color.White, wordWrap: false);
        var instruction = ContentUi.Text(ContentUi.Rect(banner.Transform, "Instruction", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(960, 60)),
            "", 42, ModeColors.Muted, wordWrap: false);

        var warning = Part(canvas, "WarningCountdown");
        var warningCard = ContentUi.Card(warning.Transform, "Card", HudLayout.Top, new Vector2(0, -HudLayout.Margin - 230 - 30 - 120), new Vector2(400, 240), violet);
        HudLayout.Caption(warningCard, $"<b>{WarningCaption}</b>", violet, fontSize: 32);
        var seconds = HudLayout.Value(warningCard, "Seconds", 130);

        var round = Part(canvas, "CurrentRound");
        var roundCard = ContentUi.Card(round.Transform, "Card", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(760, 200), violet);
        var disc = ContentUi.Box(roundCard.Transform, "NumberDisc", new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(160, 160));
        ContentUi.Paint(disc, violet).Texture = ContentUi.Disc("ColorDash round disc");
        var number = ContentUi.Text(ContentUi.Fill(disc.Transform, "RoundNumber"), "", 96, Color.White, wordWrap: false);
        var alert = ContentUi.Text(ContentUi.Rect(roundCard.Transform, "RoundAlert", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(230, 0), new Vector2(500, 150)),
            "", 104, Color.White, UIAlignment.Left, wordWrap: false);

        return HudLayout.AddWired<ColorDashCoreUI>(controller, hud =>
        {
            hud.selectedHexColorCanvas = colour;
            hud.warningCountdownCanvas = warning;
            hud.currentRoundCanvas = round;
            hud.selectedHexColorText = name;
            hud.selectedHexColorDescriptionText = instruction;
            hud.warningCountdownText = seconds;
            hud.currentRoundAlertText = alert;
            hud.currentRoundText = number;
            hud.gameUI = [tag];
        });
    }

    /// <summary>A part of the HUD that shows and hides as a whole: a canvas covering the HUD's.</summary>
    private static Canvas Part(Transform canvas, string name)
    {
        var rect = ContentUi.Fill(canvas, name);
        return rect.Owner.AddComponent<Canvas>();
    }
}
