using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The FaceToFace HUD: the time left in the race, large, at the top.</summary>
public static class FaceToFaceHud
{
    public const string Caption = "TIME LEFT";

    /// <summary>Lays the HUD out under <paramref name="controller"/> and adds <see cref="FaceToFaceCoreUI"/> to it, wired.</summary>
    public static FaceToFaceCoreUI Add(SceneObject controller)
    {
        var canvas = HudLayout.Canvas(controller, "FaceToFaceHUD");
        var tag = HudLayout.ModeTag(canvas, "FACE TO FACE", ModeColors.FaceToFaceBlue);

        var race = ContentUi.Card(canvas, "RaceTimer", HudLayout.Top, new Vector2(0, -HudLayout.Margin - 105), new Vector2(620, 210), ModeColors.FaceToFaceBlue);
        HudLayout.Caption(race, $"<b>{Caption}</b>", ModeColors.FaceToFaceBlue);
        var timer = HudLayout.Value(race, "RaceEndTimer", 112);

        return HudLayout.AddWired<FaceToFaceCoreUI>(controller, hud =>
        {
            hud.raceEndTimerText = timer;
            hud.gameUI = [tag, race.Owner];
        });
    }
}
