using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The card that names the mode and its rules while the players wait for the round, slid in
/// from the left by <see cref="ModeDescriptionAnimation"/>: the name in the mode's accent, the
/// rules below it, one line each.
/// </summary>
public static class ModeDescriptionPanel
{
    public const string ObjectName = "ModeDescription";
    public static readonly Vector2 Size = new(980, 420);

    public static readonly string[] MayhemRules =
    [
        "Ram the others: every hit costs hit points.",
        "Get into the safe zone in time, or you are out.",
        "Repair at a heal point; swap cars in the swap zone.",
        "The last car driving wins.",
    ];

    public static readonly string[] FaceToFaceRules =
    [
        "Race up and down the track between the two checkpoints.",
        "Your car changes at every checkpoint.",
        "After the last leg, cross the finish line.",
        "The first to finish wins.",
    ];

    public static readonly string[] ColorDashRules =
    [
        "A colour is announced: get onto a tile of that colour.",
        "Every other tile blinks and falls away.",
        "Each round brings one colour more.",
        "Don't fall off: the last one standing wins.",
    ];

    /// <summary>The panel on a canvas of its own, with its animation on the canvas object.</summary>
    public static ModeDescriptionAnimation Add(World world, string title, IReadOnlyList<string> rules, Color accent)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = ContentUi.ScreenCanvas(world, "ModeDescriptionCanvas", HudLayout.HudSortOrder);
        var card = ContentUi.Card(canvas.Transform, ObjectName, new Vector2(0, 0.5f), new Vector2(ModeDescriptionAnimation.EndX, 60), Size, accent);
        var titleBox = ContentUi.Rect(card.Transform, "Title", HudLayout.Top, HudLayout.Top, new Vector2(0, -34), new Vector2(Size.X - 80, 90));
        ContentUi.Text(titleBox, $"<b>{title}</b>", 72, accent, wordWrap: false);
        for (var i = 0; i < rules.Count; i++)
        {
            var line = ContentUi.Rect(card.Transform, $"Rule {i + 1}", HudLayout.Top, HudLayout.Top, new Vector2(0, -150 - i * 62), new Vector2(Size.X - 100, 56));
            ContentUi.Text(line, rules[i], 36, Color.White, wordWrap: false);
        }
        return HudLayout.AddWired<ModeDescriptionAnimation>(canvas.Owner, panel => panel.containerElement = card);
    }
}
