using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The NOS gauge of every arena's HUD, right under the minimap: a bar in the mode's accent on a dark card.</summary>
public static class NosGaugeHud
{
    public const string ObjectName = "NOSGauge";
    public const string Caption = "NOS";
    public static readonly Vector2 Size = new(380, 130);
    private static readonly Color Track = new(0.02f, 0.03f, 0.06f, 0.85f);

    /// <summary>Lays the gauge out on a HUD canvas of its own under <paramref name="controller"/>; the card, to fade with the HUD.</summary>
    public static (NOSCapacityDisplay Display, SceneObject Card) Add(SceneObject controller, Color accent)
    {
        var canvas = HudLayout.Canvas(controller, "NOSHUD");
        var below = HudLayout.Margin + MinimapHud.Size + 24 + Size.Y / 2;
        var card = ContentUi.Card(canvas, ObjectName, Vector2.One, new Vector2(-HudLayout.Margin - Size.X / 2, -below), Size, accent);
        HudLayout.Caption(card, $"<b>{Caption}</b>", accent, height: 50, fontSize: 32);
        var bottom = new Vector2(0.5f, 0);
        var track = ContentUi.Rect(card.Transform, "Track", bottom, bottom, new Vector2(0, 24), new Vector2(Size.X - 48, 34));
        ContentUi.Paint(track, Track);
        var fill = ContentUi.Paint(ContentUi.Fill(track.Transform, "Fill", 4), accent);
        fill.FillMethod = ImageFillMethod.Horizontal;
        var display = HudLayout.AddWired<NOSCapacityDisplay>(card.Owner, gauge => gauge.capacityDisplayImage = fill);
        return (display, card.Owner);
    }
}
