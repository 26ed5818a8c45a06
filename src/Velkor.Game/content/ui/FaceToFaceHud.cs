using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The FaceToFace HUD: the time left in the race, large, at the top; the live place at the
/// bottom left and the status line (checkpoints passed, then the progress) above it.
/// </summary>
public static class FaceToFaceHud
{
    public const string Caption = "TIME LEFT";
    public const string PlaceCaption = "PLACE";

    private const string CanvasName = "FaceToFaceHUD";
    private const string PlaceCardName = "Place";
    private const string StatusCardName = "Status";
    public const string PlaceValueName = "PlaceValue";
    public const string StatusValueName = "StatusValue";
    private const string TitleName = "Caption";

    /// <summary>The race tracker's labels on the HUD.</summary>
    public sealed record RaceLabels(Label StatusTitle, Label StatusValue, Label Place);

    /// <summary>Lays the HUD out under <paramref name="controller"/> and adds <see cref="FaceToFaceCoreUI"/> to it, wired.</summary>
    public static FaceToFaceCoreUI Add(SceneObject controller)
    {
        var canvas = HudLayout.Canvas(controller, CanvasName);
        var tag = HudLayout.ModeTag(canvas, "FACE TO FACE", ModeColors.FaceToFaceBlue);

        var race = ContentUi.Card(canvas, "RaceTimer", HudLayout.Top, new Vector2(0, -HudLayout.Margin - 105), new Vector2(620, 210), ModeColors.FaceToFaceBlue);
        HudLayout.Caption(race, $"<b>{Caption}</b>", ModeColors.FaceToFaceBlue);
        var timer = HudLayout.Value(race, "RaceEndTimer", 112);

        var place = ContentUi.Card(canvas, PlaceCardName, HudLayout.BottomLeft, new Vector2(HudLayout.Margin + 150, HudLayout.Margin + 100), new Vector2(300, 200), ModeColors.FaceToFaceBlue);
        HudLayout.Caption(place, $"<b>{PlaceCaption}</b>", ModeColors.FaceToFaceBlue);
        HudLayout.Value(place, PlaceValueName, 104).Text = PathTracking.GetOrdinal(1);

        // Above the place, clear of the spectator's page along the bottom.
        var status = ContentUi.Card(canvas, StatusCardName, HudLayout.BottomLeft, new Vector2(HudLayout.Margin + 150, HudLayout.Margin * 1.5f + 300), new Vector2(300, 200), ModeColors.FaceToFaceBlue);
        HudLayout.Caption(status, PathTracking.CheckpointTitle, ModeColors.Muted);
        HudLayout.Value(status, StatusValueName, 96);

        return HudLayout.AddWired<FaceToFaceCoreUI>(controller, hud =>
        {
            hud.raceEndTimerText = timer;
            hud.gameUI = [tag, race.Owner, place.Owner, status.Owner];
        });
    }

    /// <summary>The place and status labels of the HUD that <see cref="Add"/> laid out under <paramref name="controller"/>.</summary>
    public static RaceLabels LabelsOf(SceneObject controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var canvas = controller.Transform.Find(CanvasName)!;
        Label Find(string card, string label) => canvas.Find(card)!.Find(label)!.Owner.GetComponent<Label>()!;
        return new RaceLabels(Find(StatusCardName, TitleName), Find(StatusCardName, StatusValueName), Find(PlaceCardName, PlaceValueName));
    }
}
