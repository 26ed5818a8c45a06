/*
 * Checks how the navigation overlay, the minimap, the floating icons and the image switcher react
 * to vehicles, cameras and time. AddOverlay builds the overlay with its assigner, and the tests
 * then spawn vehicles and raise the set-up event that lets the binding begin. After that the
 * overlay's Player, its Camera and the canvas state show what it is bound to. The icon and image
 * tests use a bare world on a manual clock and compare positions and alphas at chosen times.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.Time;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Core;
using Velkor.Overlays;

namespace Velkor.Game.Tests.Presentation;

/// <summary>The minimap and HUD overlay bindings to the local or watched vehicle, and the floating icons.</summary>
public sealed class OverlayBindingTests
{
    private static (NavigationOverlay Overlay, HudOverlayAssigner Binding, Canvas Canvas) AddOverlay(CameraRig rig)
    {
        var overlay = HudOverlay.Add(rig.World, []);
        // The overlay gets two frames before any vehicle exists, so each test begins with a
        // binding that is running but has nothing to bind.
        rig.Vehicles.Rig.Pump(2);
        return (overlay, overlay.GetComponent<HudOverlayAssigner>()!, overlay.FindCanvas()!);
    }

    [Fact]
    public void The_overlay_waits_for_the_set_up_then_binds_the_local_vehicle_and_the_camera_that_renders()
    {
        using var rig = new CameraRig();
        var (overlay, _, canvas) = AddOverlay(rig);
        var vehicle = rig.Vehicles.SpawnOwn();
        // A camera change alone must not start the overlay, even with the local vehicle present.
        // Only the set-up event does.
        LocalEvents.RaiseCameraChanged();
        Assert.False(overlay.IsStarted);
        Assert.Null(overlay.Player);

        LocalEvents.RaiseLocalInitialSetup();
        Assert.True(overlay.IsStarted);
        Assert.Same(vehicle.Transform, overlay.Player);
        Assert.Same(CameraRig.CameraOf(vehicle, 0), overlay.Camera);
        Assert.True(canvas.Enabled);

        // A second set-up changes nothing; a re-created local vehicle takes over.
        rig.World.Destroy(vehicle);
        rig.Vehicles.Rig.Pump(2);
        Assert.False(canvas.Enabled);
        // The set-up is raised again with no local vehicle alive, and the spawn below must still
        // be picked up without a further event.
        LocalEvents.RaiseLocalInitialSetup();
        var next = rig.Vehicles.SpawnOwn(at: new Vector3(10, 0.6f, 0));
        rig.Vehicles.Rig.Pump(2);
        Assert.Same(next.Transform, overlay.Player);
        Assert.Same(CameraRig.CameraOf(next, 0), overlay.Camera);
        Assert.True(canvas.Enabled);
    }

    [Fact]
    public void While_spectating_the_overlay_follows_the_watched_rigs_camera_and_measures_from_the_own_car()
    {
        using var rig = new CameraRig();
        var (overlay, _, canvas) = AddOverlay(rig);
        var own = rig.Vehicles.SpawnOwn();
        var watched = rig.Vehicles.SpawnOf(rig.Others[0], at: new Vector3(10, 0.6f, 0));
        LocalEvents.RaiseLocalInitialSetup();

        // Spectating is imitated by switching off the own cameras first and then turning on camera
        // 0 of the watched rig, so the only vehicle view left is the watched one.
        CameraRig.SwitcherOf(own).DisableAllCameras();
        CameraRig.SwitcherOf(watched).RemoteEnableCurrentDisableOthers(0);
        rig.Vehicles.Rig.Pump(1);

        Assert.Same(CameraRig.CameraOf(watched, 0), overlay.Camera);
        // Camera and player come from different vehicles here: the picture is the watched rig's,
        // while distances still start from the own car.
        Assert.Same(own.Transform, overlay.Player);
        Assert.True(canvas.Enabled);
    }

    [Fact]
    public void With_no_camera_at_all_a_change_warns_once_and_keeps_the_overlays_camera()
    {
        using var rig = new CameraRig();
        var (overlay, binding, _) = AddOverlay(rig);
        var own = rig.Vehicles.SpawnOwn();
        LocalEvents.RaiseLocalInitialSetup();
        // The arena camera and the own camera rig both go, but the vehicle itself stays, so the
        // overlay lacks a camera and not a player.
        rig.World.Destroy(rig.ArenaCamera.Owner);
        rig.World.Destroy(CameraRig.RigOf(own));
        rig.Vehicles.Rig.Pump(1);

        using var log = LogCapture.Start();
        // The log capture starts after the pump, so the one warning expected comes from this
        // direct call.
        binding.HandleCameraChanged();
        Assert.Equal([HudOverlayAssigner.NoCameraAtAll], log.Warnings);
        Assert.False(overlay.IsDrawing);
    }

    [Fact]
    public void An_overlay_configured_off_stays_hidden_with_camera_and_player_set()
    {
        using var rig = new CameraRig();
        var (overlay, _, canvas) = AddOverlay(rig);
        overlay.SwitchedOn = false;
        rig.Vehicles.SpawnOwn();
        LocalEvents.RaiseLocalInitialSetup();
        rig.Vehicles.Rig.Pump(2);
        // Camera and player are both bound, which leaves SwitchedOn as the reason for the hidden
        // canvas.
        Assert.NotNull(overlay.Camera);
        Assert.NotNull(overlay.Player);
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void An_overlay_without_a_canvas_reports_it_and_switches_off()
    {
        using var rig = new CameraRig();
        using var log = LogCapture.ExpectErrors();
        // The assigner sits on a lone object without a canvas. It must log the problem once and
        // disable itself, so that it does not go on reporting.
        var binding = rig.World.CreateObject("Loose Overlay").AddComponent<HudOverlayAssigner>();
        rig.Vehicles.Rig.Pump(1);
        Assert.False(binding.Enabled);
        Assert.Equal([HudOverlayAssigner.MissingCanvas], log.Errors);
    }

    [Fact]
    public void The_minimap_follows_the_own_car_and_each_new_one_but_never_another_players()
    {
        using var rig = new CameraRig();
        var map = rig.World.CreateObject("Map").AddComponent<Minimap>();
        rig.World.CreateObject("Map Canvas").AddComponent<Canvas>();
        map.Transform.SetParent(rig.World.FindObject("Map Canvas")!.Transform);
        var own = rig.Vehicles.SpawnOwn();
        own.AddComponent<MiniMapAssigner>();
        var theirs = rig.Vehicles.SpawnOf(rig.Others[0], at: new Vector3(10, 0.6f, 0));
        // The other player's assigner is added last, so a map that took whichever vehicle came
        // latest would end up with the wrong target.
        theirs.AddComponent<MiniMapAssigner>();
        rig.Vehicles.Rig.Pump(2);
        Assert.Same(own.Transform, map.Target);

        rig.World.Destroy(own);
        // A frame passes between the destruction and the new spawn, so the map has to accept a
        // target after having lost one.
        rig.Vehicles.Rig.Pump(1);
        var swapped = rig.Vehicles.SpawnOwn(at: new Vector3(-10, 0.6f, 0));
        swapped.AddComponent<MiniMapAssigner>();
        rig.Vehicles.Rig.Pump(2);
        Assert.Same(swapped.Transform, map.Target);
    }

    [Fact]
    public void An_icon_turns_about_the_vertical_to_the_view_and_bobs_and_one_right_above_the_camera_is_left_as_it_was()
    {
        using var world = ViewWorld.Start(out var camera);
        camera.Transform.Position = new Vector3(0, 5, -10);
        var icon = world.CreateObject("Icon").AddComponent<IconBillboard>();
        icon.Transform.Position = new Vector3(0, 2, 0);
        world.Step(0.02);
        var forward = icon.Transform.Forward;
        // The camera is 3 higher and 10 behind. Dropping the height leaves (0, 0, -10), so the
        // icon must face (0, 0, -1) and stay upright.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), forward) < 1e-4f, $"facing {forward}");
        world.Step(0.02, 39);
        var t = (float)world.Time.FrameTime;
        // The height swings by 0.1 around the placed 2: at 0.8 s it is 2 + 0.1 × sin(1.6) ≈ 2.1.
        // The time is read from the world's clock rather than counted in frames.
        Assert.Equal(2 + 0.1f * MathF.Sin(t * 2), icon.Transform.Position.Y, 4);

        var rotation = icon.Transform.Rotation;
        // Straight above, the horizontal direction to the camera has no length and gives no
        // facing, so the last rotation has to stand.
        camera.Transform.Position = icon.Transform.Position + new Vector3(0, 20, 0);
        world.Step(0.02);
        Assert.Equal(rotation, icon.Transform.Rotation);
    }

    [Fact]
    public void The_image_switcher_fades_one_image_out_then_the_other_in_and_back_every_2_5_s()
    {
        using var world = new World(new ManualTimeSource());
        var switcher = world.CreateObject("Switcher").AddComponent<ImageSwitcher>();
        switcher.image1 = world.CreateObject("One").AddComponent<Image>();
        switcher.image2 = world.CreateObject("Two").AddComponent<Image>();
        world.Step(0.05);
        var (one, two) = (switcher.image1, switcher.image2);
        Assert.False(two.RaycastTarget);

        // The clock reaches 0.3 s: the first image is gone and the second is half in, so the fades
        // run one after the other and not together.
        world.Step(0.05, 5);
        Assert.Equal((0f, 0.5f), (one.Color.A, two.Color.A), new AlphaComparer());
        // At 2.3 s both are back at their starting alphas and wait for the cycle to end at 2.5 s.
        world.Step(0.05, 40);
        Assert.Equal((1f, 0f), (one.Color.A, two.Color.A), new AlphaComparer());
        // 2.6 s: the next cycle's first fade is half way.
        world.Step(0.05, 6);
        Assert.Equal((0.5f, 0f), (one.Color.A, two.Color.A), new AlphaComparer());
    }

    private sealed class AlphaComparer : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// The tolerance of 0.08 absorbs rounding in the frame times but still tells the half-way
        /// value 0.5 from 0 and 1.
        /// </summary>
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 0.08f && MathF.Abs(x.Item2 - y.Item2) < 0.08f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, and a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
