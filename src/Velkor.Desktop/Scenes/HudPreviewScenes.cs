/*
 * Builds still pictures of the Mayhem, FaceToFace and ColorDash round HUDs, one of the countdown
 * and one of the running round for each. A scene entry first calls its mode's builder, which sets
 * up camera, light and props and adds the HUD to a controller object. The handles that come back
 * go to a posing method, which only registers a callback. The HUD is touched later, when the Poser
 * component gets its first frame, so code that reads or sets HUD state belongs in that callback
 * and not in the builders.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Scenes;

/// <summary>
/// The round HUDs over a backdrop in each arena's colours, posed without a network: each mode
/// mid-countdown (the game HUD faded in, the ring half way through "2") and mid-round (its
/// timers and banners up). Shared time stands still at 0 without a network, so the timers hold.
/// </summary>
public static class HudPreviewScenes
{
    public const string Prefix = "hud-";

    private const float CountdownFill = 0.45f;

    /// <summary>Longer than any preview runs.</summary>
    private const float HoldSeconds = 3600;

    /// <summary>
    /// In each lambda the inner call is evaluated first, so backdrop, props and HUD exist before
    /// the pose that refers to them is registered.
    /// </summary>
    public static readonly (string Name, Action<World> Build)[] Scenes =
    [
        (Prefix + "mayhem-countdown", world => Countdown(world, Mayhem(world).Countdown)),
        (Prefix + "mayhem-round", world => MayhemRound(world, Mayhem(world).Hud)),
        (Prefix + "facetoface-countdown", world => Countdown(world, FaceToFace(world).Countdown)),
        (Prefix + "facetoface-round", world => FaceToFaceRound(world, FaceToFace(world).Hud)),
        (Prefix + "colordash-countdown", world => Countdown(world, ColorDash(world).Countdown)),
        (Prefix + "colordash-round", world => ColorDashRound(world, ColorDash(world).Hud)),
    ];

    private static RoundUi<MayhemCoreUI> Mayhem(World world)
    {
        Backdrop(world, new Vector3(0, 14, -26), new Color(0.76f, 0.55f, 0.32f));
        var wall = new Color(0.45f, 0.12f, 0.1f);
        Prop(world, "Wall", MeshShapes.Box(new Vector3(60, 3, 2)), wall, new Vector3(0, 1.5f, 30));
        Prop(world, "Ramp", MeshShapes.Ramp(8, 12, 2.5f), new Color(0.9f, 0.78f, 0.3f), new Vector3(-6, 0, 8));
        Prop(world, "Crate", MeshShapes.Box(new Vector3(3, 3, 3)), new Color(0.55f, 0.35f, 0.2f), new Vector3(8, 1.5f, 4));
        return Controller(world, RoundHuds.AddMayhem);
    }

    private static RoundUi<FaceToFaceCoreUI> FaceToFace(World world)
    {
        // The checkpoint strip is thicker and higher than the track so that it shows: the track's
        // top is at 0.1 + 0.1 = 0.2, the strip's at 0.15 + 0.125 = 0.275.
        Backdrop(world, new Vector3(0, 10, -30), new Color(0.28f, 0.45f, 0.25f));
        Prop(world, "Track", MeshShapes.Box(new Vector3(18, 0.2f, 120)), new Color(0.2f, 0.21f, 0.24f), new Vector3(0, 0.1f, 30));
        Prop(world, "Checkpoint", MeshShapes.Box(new Vector3(18, 0.25f, 3)), new Color(0.25f, 0.75f, 1f), new Vector3(0, 0.15f, 20));
        return Controller(world, RoundHuds.AddFaceToFace);
    }

    private static RoundUi<ColorDashCoreUI> ColorDash(World world)
    {
        // The tiles lie around height 0, so the ground is dropped to -20 to leave them floating
        // above it.
        Backdrop(world, new Vector3(0, 18, -24), new Color(0.07f, 0.05f, 0.12f), groundY: -20);
        Color[] tiles = [new(0.95f, 0.3f, 0.35f), new(0.3f, 0.8f, 0.45f), new(0.3f, 0.55f, 0.95f)];
        var tile = MeshShapes.HexPrism(3, 0.8f);
        for (var row = -3; row <= 3; row++)
        for (var column = -4; column <= 4; column++)
        {
            // Odd rows shift by half a column to interlock. The bitwise test also gives 1 for
            // negative odd rows, where a remainder would give -1 and shift them the other way.
            var x = (column + (row & 1) * 0.5f) * 3 * MathF.Sqrt(3);
            // Adding 99 keeps the index from going negative: the lowest case, row -3 and column
            // -4, gives 89 % 3 = 2. As 99 is a multiple of 3, it leaves the colour order
            // unchanged.
            Prop(world, $"Tile {row},{column}", tile, tiles[(row * 2 + column + 99) % tiles.Length], new Vector3(x, 0, row * 4.5f));
        }
        return Controller(world, RoundHuds.AddColorDash);
    }

    private static RoundUi<THud> Controller<THud>(World world, Func<SceneObject, RoundUi<THud>> add) where THud : ModeHud
    {
        var ui = add(world.CreateObject("ModeController"));
        // Without a network the countdown would only complain; the preview poses its display instead.
        ui.Countdown.Enabled = false;
        return ui;
    }

    /// <summary>
    /// Takes only the countdown, so one method serves the three modes; the HUD itself is found
    /// through its base type. The race timer line applies to FaceToFace alone, since the lookup
    /// finds nothing in the other modes.
    /// </summary>
    private static void Countdown(World world, InitialCountdownTimer countdown) =>
        Pose(world, () =>
        {
            FadeInHud(world);
            // The race controller has the timer show the race's length until the start.
            if (world.FindFirst<FaceToFaceCoreUI>()?.raceEndTimerText is { } raceTimer) raceTimer.Text = "06:00.00";
            countdown.countdownCanvasGroup.Alpha = 1;
            countdown.countdownText.Text = "2";
            countdown.countdownText.FontSize = CountdownCanvas.NumberSize * 1.06f;
            countdown.circularImage.FillClockwise = true;
            countdown.circularImage.FillAmount = CountdownFill;
        });

    private static void MayhemRound(World world, MayhemCoreUI hud) =>
        Pose(world, () =>
        {
            hud.FadeInGameUI();
            // With shared time at 0, a start at -17 means 17 of the 45 seconds have passed and 28
            // remain.
            hud.StartPhaseTimer(MayhemCoreUI.Phase.DeathZoneSpawn, scheduledStartTime: -17, lengthSeconds: 45);
            // No car is placed here to report its health, so the change is raised by hand; without
            // a subscriber nothing happens.
            VehicleHealthManager.LocalHealthChanged?.Invoke(63.4f);
        });

    private static void FaceToFaceRound(World world, FaceToFaceCoreUI hud) =>
        Pose(world, () =>
        {
            hud.FadeInGameUI();
            // The start lies 29.38 seconds before shared time 0, which leaves 330.62 of the 360
            // seconds, or 5:30.62.
            hud.StartRaceTimers(networkStart: -29.38, durationSeconds: 360);
            var race = FaceToFaceHud.LabelsOf(hud.Owner);
            race.Place.Text = PathTracking.GetOrdinal(2);
            race.StatusTitle.Text = PathTracking.CheckpointTitle;
            race.StatusValue.Text = "1/2";
        });

    private static void ColorDashRound(World world, ColorDashCoreUI hud) =>
        Pose(world, () =>
        {
            hud.FadeInGameUI();
            // The same green as the second tile colour of the backdrop.
            hud.ShowSelectedHex("Green", new Color(0.3f, 0.8f, 0.45f));
            hud.ShowCurrentRound(2, HoldSeconds);
        }, each: () =>
        {
            // The warning counts frame time away; started again every frame it holds at its first number.
            hud.BeginWarningCountdown(2.5f);
        });

    private static void FadeInHud(World world)
    {
        foreach (var hud in world.FindAll<ModeHud>()) hud.FadeInGameUI();
    }

    /// <summary>
    /// The callbacks are assigned after the component is added, which works because they are read
    /// only once frames run. Omit the second one for a pose that holds by itself.
    /// </summary>
    internal static void Pose(World world, Action pose, Action? each = null)
    {
        var poser = world.CreateObject("Pose").AddComponent<Poser>();
        poser.pose = pose;
        poser.each = each;
    }

    private static void Backdrop(World world, Vector3 cameraPosition, Color ground, float groundY = 0)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = cameraPosition;
        cameraObject.Transform.LookAt(new Vector3(0, 0, 10));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Sky;
        camera.FarClip = 400;

        var light = world.CreateObject("Directional Light");
        light.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        light.AddComponent<DirectionalLight>();

        Prop(world, "Ground", MeshShapes.Plane(200, 200, 10, 10), ground, new Vector3(0, groundY, 20));
    }

    private static void Prop(World world, string name, Mesh mesh, Color color, Vector3 position)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = new Material(name, color);
    }

    /// <summary>Puts the HUD in its pose once the scene's components exist, and keeps it there.</summary>
    private sealed class Poser : Behaviour
    {
        public Action? pose;
        public Action? each;

        protected override void OnFirstFrame() => pose?.Invoke();

        protected override void OnFrame() => each?.Invoke();
    }
}
