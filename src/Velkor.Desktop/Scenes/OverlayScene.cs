using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Overlays;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// "overlay-mayhem": the Mayhem arena mid-round as the player in the middle of it sees it from
/// its chase view: the round HUD with the minimap following the player's car (an icon per car
/// in its owner's colour, a heal point ready, a swap pad cooling down, a rival beyond the map's
/// reach waiting on the rim), and HUD markers on the rivals: one in view, one off to the right
/// and one behind, both waiting at the screen's edge.
/// </summary>
public static class OverlayScene
{
    public const string Name = "overlay-mayhem";

    public const int PlayerOwner = 1;

    /// <summary>The rivals by name, owner, place and heading (degrees).</summary>
    public static readonly (string Name, int Owner, Vector3 Floor, float Yaw)[] Rivals =
    [
        ("Nova", 2, new Vector3(-5, 0, 4), 200),
        ("Rook", 3, new Vector3(40, 0, 0), 270),
        ("Vex", 4, new Vector3(-10, 0, -40), 40),
        ("Kite", 5, new Vector3(40, 0, 38), 135),
    ];

    public static readonly Vector3 PlayerFloor = new(0, 0, -20);

    public static readonly Vector3 HealPoint = new(-22, 0, 2);

    public static readonly Vector3 SwapPad = new(16, 0, 8);

    public static void Build(World world)
    {
        ArenaScenes.BuildMayhemPlace(world);
        var catalogue = ShowcaseSetup.Prepare(world);
        var player = ShowcaseSetup.PlaceAtRest(world, catalogue[0], PlayerFloor, Quaternion.Identity);
        var rivals = new SceneObject[Rivals.Length];
        for (var i = 0; i < Rivals.Length; i++)
        {
            var (name, _, floor, yaw) = Rivals[i];
            rivals[i] = ShowcaseSetup.PlaceAtRest(world, catalogue[(i + 1) % catalogue.Count], floor, Rotations.Euler(0, yaw, 0));
            rivals[i].Name = name;
        }

        var camera = world.FindObject("Main Camera")!.Transform;
        camera.Position = player.Transform.Position + new Vector3(0, 4.2f, -9);
        camera.LookAt(player.Transform.Position + new Vector3(0, 1.2f, 10));

        var ui = RoundHuds.AddMayhem(world.CreateObject("ModeController"));
        // Without a network the countdown would only complain.
        ui.Countdown.Enabled = false;
        var heal = Marker(world, "Heal Point", HealPoint);
        var pad = Marker(world, "Swap Pad", SwapPad);
        var overlay = NavigationOverlay.Create(world);

        var pose = world.CreateObject("Pose").AddComponent<Pose>();
        pose.pose = () =>
        {
            ui.Hud.FadeInGameUI();
            ui.Hud.StartPhaseTimer(MayhemCoreUI.Phase.DeathZoneSpawn, scheduledStartTime: -17, lengthSeconds: 45);
            VehicleHealthManager.LocalHealthChanged?.Invoke(72f);

            var map = Minimap.Active(world)!;
            map.Follow(player.Transform);
            map.AddIcon(player.Transform, IconShape.Arrow, OverlayPalette.Owner(PlayerOwner), PlayerOwner);
            for (var i = 0; i < rivals.Length; i++)
                map.AddIcon(rivals[i].Transform, IconShape.Arrow, OverlayPalette.Owner(Rivals[i].Owner), Rivals[i].Owner);
            map.AddIcon(heal, IconShape.Cross, new Color(0.3f, 0.95f, 0.45f)).State = IconState.Ready;
            map.AddIcon(pad, IconShape.Ring, new Color(0.2f, 0.85f, 0.8f)).State = IconState.Cooldown;

            overlay.Begin(world.MainCamera(), player.Transform);
            for (var i = 0; i < rivals.Length; i++)
            {
                // Off the network every car counts as this player's own and hides its marker's anchor at creation; these are the others'.
                rivals[i].Transform.Find(VehicleParts.HudPivot)!.Owner.SetActive(true);
                overlay.AddMarker(rivals[i].Transform, OverlayPalette.Owner(Rivals[i].Owner), rivals[i].Transform.Find(VehicleParts.HudPivot), Rivals[i].Name);
            }
        };
    }

    private static Transform Marker(World world, string name, Vector3 position)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    /// <summary>Poses the scene once its components exist.</summary>
    private sealed class Pose : Behaviour
    {
        public Action? pose;

        protected override void OnFirstFrame() => pose?.Invoke();
    }
}
