using Velkor.Engine;

namespace Velkor;

/// <summary>A mode's HUD and the round countdown, as added to the object of its mode controller (with the minimap beside them).</summary>
public sealed record RoundUi<THud>(THud Hud, InitialCountdownTimer Countdown) where THud : ModeHud;

/// <summary>
/// Adds each arena's round HUD and countdown to the object of its mode controller: the HUD
/// component sits on that object (the controller finds it there), its canvases, the minimap's,
/// the ping widget's and the countdown's below it, with the round-over chime, and the driving
/// controls that the HUD hides once the player is out. The controller keeps the returned countdown as its reference.
/// </summary>
public static class RoundHuds
{
    public static RoundUi<MayhemCoreUI> AddMayhem(SceneObject controller) =>
        Add(controller, MayhemHud.Add, ModeColors.MayhemRed, MinimapHud.MayhemReach);

    public static RoundUi<FaceToFaceCoreUI> AddFaceToFace(SceneObject controller) =>
        Add(controller, FaceToFaceHud.Add, ModeColors.FaceToFaceBlue, MinimapHud.FaceToFaceReach);

    public static RoundUi<ColorDashCoreUI> AddColorDash(SceneObject controller) =>
        Add(controller, ColorDashHud.Add, ModeColors.ColorDashViolet, MinimapHud.ColorDashReach);

    private static RoundUi<THud> Add<THud>(SceneObject controller, Func<SceneObject, THud> addHud, Velkor.Engine.Mathematics.Color accent, float mapReach)
        where THud : ModeHud
    {
        ArgumentNullException.ThrowIfNull(controller);
        var hud = addHud(controller);
        hud.inputCanvas = LocalDrivingControls.Add(controller.World);
        MinimapHud.Add(controller, accent, mapReach);
        var status = HudLayout.Canvas(controller, "NetworkStatusCanvas");
        NetworkStatusWidget.Add(status, HudLayout.TopLeft, HudLayout.TopLeft, new System.Numerics.Vector2(HudLayout.Margin, -HudLayout.Margin - 104));
        FrontEndServices.AddArenaPresentation(controller);
        // The gauge fades in and out with the rest of the HUD.
        var (_, gauge) = NosGaugeHud.Add(controller, accent);
        HudVisibility.SetAlpha(HudVisibility.GroupOf(gauge), 0);
        hud.gameUI = [.. hud.gameUI, gauge];
        return new RoundUi<THud>(hud, CountdownCanvas.Add(controller, accent));
    }
}
