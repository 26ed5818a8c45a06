using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Overlays;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// "spectator-mayhem": the Mayhem arena as an eliminated player sees it while spectating: the
/// watched rival's chase view with the others ahead of it, the round HUD showing the watched
/// car's damage, the minimap following it, and the observer page naming it. Posed without a
/// network: the watched car counts as this client's own, so its rig shows when it is switched on.
/// </summary>
public static class ObserverViewScene
{
    public const string Name = "spectator-mayhem";

    public const string WatchedName = "Nova";

    public static readonly Vector3 WatchedFloor = new(0, 0, -27);

    /// <summary>The other rivals by name, owner, place and heading (degrees).</summary>
    public static readonly (string Name, int Owner, Vector3 Floor, float Yaw)[] Others =
    [
        ("Rook", 3, new Vector3(-5, 0, -8), 160),
        ("Vex", 4, new Vector3(8, 0, -4), 215),
        ("Kite", 5, new Vector3(-10, 0, 6), 120),
    ];

    private const int WatchedOwner = 2;

    public static void Build(World world)
    {
        ArenaScenes.BuildMayhemPlace(world);
        var catalogue = ShowcaseSetup.Prepare(world);
        var watched = ShowcaseSetup.PlaceAtRest(world, catalogue[1], WatchedFloor, Quaternion.Identity);
        watched.Name = WatchedName;
        var others = new SceneObject[Others.Length];
        for (var i = 0; i < Others.Length; i++)
        {
            var (name, _, floor, yaw) = Others[i];
            others[i] = ShowcaseSetup.PlaceAtRest(world, catalogue[(i + 2) % catalogue.Count], floor, Rotations.Euler(0, yaw, 0));
            others[i].Name = name;
        }

        var ui = RoundHuds.AddMayhem(world.CreateObject("ModeController"));
        // Without a network the countdown would only complain.
        ui.Countdown.Enabled = false;
        var spectator = ObserverPage.Add(world, ModeColors.MayhemRed);

        HudPreviewScenes.Pose(world, () =>
        {
            ui.Hud.FadeInGameUI();
            ui.Hud.StartPhaseTimer(MayhemCoreUI.Phase.DeathZoneSpawn, scheduledStartTime: -24, lengthSeconds: 45);
            VehicleHealthManager.LocalHealthChanged?.Invoke(58f);

            watched.Transform.Find(VehicleParts.Cameras)!.Owner.SetActive(true);
            watched.Transform.Find(VehicleParts.HudPivot)!.Owner.SetActive(false);
            var map = Minimap.Active(world)!;
            map.Follow(watched.Transform);
            map.AddIcon(watched.Transform, IconShape.Arrow, OverlayPalette.Owner(WatchedOwner), WatchedOwner);
            for (var i = 0; i < others.Length; i++)
                map.AddIcon(others[i].Transform, IconShape.Arrow, OverlayPalette.Owner(Others[i].Owner), Others[i].Owner);

            spectator.Page.Owner.SetActive(true);
            spectator.ObservedName.Text = WatchedName;
        });
    }
}
