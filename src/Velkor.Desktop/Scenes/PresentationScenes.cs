using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;
using Velkor.Overlays;
using Velkor.VehiclePhysics;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// The Mayhem arena from a player's chase view, posed without a network: "tags-mayhem" shows the
/// rivals ahead with their tags (name and hit points) and the HUD with its NOS gauge;
/// "vignette-mayhem" the same view darkened by the death vignette; "description-mayhem" the
/// mode's description panel slid in over the cars waiting at the start.
/// </summary>
public static class PresentationScenes
{
    public const string TagsName = "tags-mayhem";
    public const string VignetteName = "vignette-mayhem";
    public const string DescriptionName = "description-mayhem";

    public const float NosCharge = 0.65f;
    public static readonly Vector3 OwnFloor = new(0, 0, -27);

    /// <summary>The rivals by name, hit points, place and heading (degrees).</summary>
    public static readonly (string Name, float HitPoints, Vector3 Floor, float Yaw)[] Rivals =
    [
        ("Rook", 74, new Vector3(-5, 0, -13), 160),
        ("Vex_42", 38, new Vector3(7, 0, -9), 215),
        ("Kite", 100, new Vector3(-9, 0, 4), 120),
    ];

    public static readonly (string Name, Action<World> Build)[] Scenes =
    [
        (TagsName, world => Build(world, vignette: false)),
        (VignetteName, world => Build(world, vignette: true)),
        (DescriptionName, BuildDescription),
    ];

    private static void Build(World world, bool vignette)
    {
        ArenaScenes.BuildMayhemPlace(world);
        var catalogue = ShowcaseSetup.Prepare(world);
        var own = ShowcaseSetup.PlaceAtRest(world, catalogue[1], OwnFloor, Quaternion.Identity);
        var rivals = new SceneObject[Rivals.Length];
        for (var i = 0; i < Rivals.Length; i++)
            rivals[i] = ShowcaseSetup.PlaceAtRest(world, catalogue[(i + 2) % catalogue.Count], Rivals[i].Floor, Rotations.Euler(0, Rivals[i].Yaw, 0));

        var ui = RoundHuds.AddMayhem(world.CreateObject("ModeController"));
        // Without a network the countdown would only complain.
        ui.Countdown.Enabled = false;
        var gauge = ui.Hud.Owner.GetComponentInChildren<NOSCapacityDisplay>()!;

        HudPreviewScenes.Pose(world, () =>
        {
            ui.Hud.FadeInGameUI();
            ui.Hud.StartPhaseTimer(MayhemCoreUI.Phase.DeathZoneSpawn, scheduledStartTime: -24, lengthSeconds: 45);
            VehicleHealthManager.LocalHealthChanged?.Invoke(81f);

            own.Transform.Find(VehicleParts.Cameras)!.Owner.SetActive(true);
            own.Transform.Find(VehicleParts.HudPivot)!.Owner.SetActive(false);
            var nos = own.GetComponent<VehicleController>()!.GetModule<NosModule>()!;
            nos.RefillPerSecond = 0;
            nos.NormalizedCharge = NosCharge;
            gauge.OnLocalEntityRegistered(own);

            var map = Minimap.Active(world)!;
            map.Follow(own.Transform);
            map.AddIcon(own.Transform, IconShape.Arrow, OverlayPalette.Owner(1), 1);
            for (var i = 0; i < rivals.Length; i++)
            {
                ShowTag(rivals[i], Rivals[i].Name, Rivals[i].HitPoints);
                map.AddIcon(rivals[i].Transform, IconShape.Arrow, OverlayPalette.Owner(i + 2), i + 2);
            }
            // Off the network every car counts as this player's own, so every tag starts hidden.
            LocalEvents.RaiseCameraChanged();
            if (vignette) world.FindFirst<GameVolumeManager>()!.PlayDeathVignette();
        });
    }

    private static void ShowTag(SceneObject car, string name, float hitPoints)
    {
        var tag = car.Transform.Find(VehicleBillboard.ObjectName)!.Owner;
        tag.SetActive(true);
        var billboard = tag.GetComponent<PlayerBillboard>()!;
        // Outside a round no mode is set; these rivals are in Mayhem.
        billboard.contentWithHP!.SetActive(true);
        billboard.contentWithoutHP!.SetActive(false);
        foreach (var label in billboard.nameLabels) label.Text = name;
        car.GetComponent<VehicleHealthManager>()!.hpSlider!.SetValueWithoutNotify(hitPoints);
    }

    private static void BuildDescription(World world)
    {
        ArenaLineupScene.BuildMayhem(world);
        var panel = ModeDescriptionPanel.Add(world, "MAYHEM", ModeDescriptionPanel.MayhemRules, ModeColors.MayhemRed);
        HudPreviewScenes.Pose(world, () =>
        {
            var card = panel.containerElement!;
            card.Owner.SetActive(true);
            card.AnchoredPosition = card.AnchoredPosition with { X = ModeDescriptionAnimation.EndX };
        });
    }
}
