using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The Mayhem HUD: the phase card (title and mm:ss) at the top, the damage card at the bottom left.</summary>
public static class MayhemHud
{
    public const string Caption = "DAMAGE";

    /// <summary>Lays the HUD out under <paramref name="controller"/> and adds <see cref="MayhemCoreUI"/> to it, wired.</summary>
    public static MayhemCoreUI Add(SceneObject controller)
    {
        var canvas = HudLayout.Canvas(controller, "MayhemHUD");
        var tag = HudLayout.ModeTag(canvas, "MAYHEM", ModeColors.MayhemRed);

        var zone = ContentUi.Card(canvas, "ZoneTimer", HudLayout.Top, new Vector2(0, -HudLayout.Margin - 105), new Vector2(560, 210), ModeColors.MayhemRed);
        var title = HudLayout.Caption(zone, "", ModeColors.MayhemSand, fontSize: 42);
        var timer = HudLayout.Value(zone, "PhaseTimer", 112, captionSpace: 78);

        var damage = ContentUi.Card(canvas, "Damage", HudLayout.BottomLeft, new Vector2(HudLayout.Margin + 170, HudLayout.Margin + 100), new Vector2(340, 200), ModeColors.MayhemRed);
        HudLayout.Caption(damage, $"<b>{Caption}</b>", ModeColors.MayhemSand);
        var health = HudLayout.Value(damage, "DamagePercent", 104);
        health.Color = ModeColors.MayhemSand;

        return HudLayout.AddWired<MayhemCoreUI>(controller, hud =>
        {
            hud.phaseDurationText = timer;
            hud.phaseTitleText = title;
            hud.playerHealth = health;
            hud.zoneTimerCanvas = zone.Owner;
            hud.gameUI = [tag, damage.Owner];
        });
    }
}
