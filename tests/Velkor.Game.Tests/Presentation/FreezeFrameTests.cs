/*
 * Raises round over in a small test world and checks the still picture that FreezeCameraFrame
 * makes from the camera showing at that moment. The component is added before LocalEvents raises
 * the event, and pumping the rig then runs the short wait, the capture and the switch to the
 * freeze camera. CameraRig supplies an arena camera and vehicle cameras, while the race case
 * builds its own VehicleRig in another game mode. Captures counts CaptureFinished events around a
 * piece of test code, which tells one capture from none or several.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Vehicles;

namespace Velkor.Game.Tests.Presentation;

/// <summary>The still of the round's last moment: when it is taken, from which camera, and how it fills the view.</summary>
public sealed class FreezeFrameTests
{
    private static FreezeCameraFrame AddFreeze(World world) => world.CreateObject("Freeze").AddComponent<FreezeCameraFrame>();

    private static int Captures(Action body)
    {
        // The local function captures count, so the value returned after the body includes each
        // event raised meanwhile. Events raised outside the body are not counted.
        var count = 0;
        void Count() => count++;
        LocalEvents.CaptureFinished += Count;
        try
        {
            body();
        }
        finally
        {
            // CaptureFinished is static, so a handler left on it would outlive this test. The
            // finally block detaches it even when an assertion inside the body throws.
            LocalEvents.CaptureFinished -= Count;
        }
        return count;
    }

    [Fact]
    public void At_round_over_in_mayhem_the_view_is_drawn_once_into_an_hdr_texture_after_0_05_s_and_shown_by_a_far_camera()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        var view = CameraRig.CameraOf(vehicle, 0);
        var freeze = AddFreeze(rig.World);

        var captures = Captures(() =>
        {
            LocalEvents.RaiseRoundOver();
            // The first 0.04 s ends short of the 0.05 s wait and the second brings the total to
            // 0.08 s, so the capture must fall in the second pump.
            rig.Vehicles.Rig.PumpFor(0.04);
            Assert.Null(freeze.FreezeCam);
            rig.Vehicles.Rig.PumpFor(0.04);
        });

        Assert.Equal(1, captures);
        var still = freeze.FrozenTexture!;
        Assert.Equal((view.PixelWidth, view.PixelHeight, true, 24, false), (still.Width, still.Height, still.IsHdr, still.DepthBits, still.DynamicScaling));
        Assert.False(view.Enabled);
        Assert.False(view.PostProcessing);
        var camera = freeze.FreezeCam!;
        // The culling mask holds just the UI layer bit, so the freeze camera draws the still and
        // none of the arena around it.
        Assert.Equal((FreezeCameraFrame.FreezeCamPosition, true, 1 << Layers.UI), (camera.Transform.Position, camera.PostProcessing, camera.CullingMask));
        Assert.Same(camera, Assert.Single(Camera.AllByDepth(rig.World)));
        Assert.Same(camera, rig.World.MainCamera());
        // The one listener moved with the view.
        Assert.Same(camera.Owner, Assert.Single(rig.World.FindAll<Velkor.Engine.Audio.AudioListener>(), l => l.IsActiveAndEnabled).Owner);
        var image = camera.Owner.GetComponentInChildren<RawImage>()!;
        Assert.Same(still, image.Texture);
        Assert.Equal(FreezeCameraFrame.FrozenImageName, image.Owner.Name);
        Assert.Equal(FreezeCameraFrame.FrozenCanvasName, image.Transform.Parent!.Owner.Name);
    }

    [Fact]
    public void The_canvas_fills_the_freeze_cameras_view_just_beyond_its_near_plane()
    {
        using var rig = new CameraRig();
        var main = rig.ArenaCamera;
        main.NearClip = 0.3f;
        main.FieldOfView = 60;
        var freeze = AddFreeze(rig.World);
        LocalEvents.RaiseRoundOver();
        rig.Vehicles.Rig.PumpFor(0.1);

        var canvas = freeze.FreezeCam!.Owner.GetComponentInChildren<Canvas>()!;
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
        Assert.Equal(0.35f, canvas.Transform.LocalPosition.Z, 4);
        // The height follows from the distance and the field of view: 2 × 0.35 × tan(30°) ≈ 0.404.
        // The width is that height times the aspect, so the still covers the view without bars.
        Assert.Equal(0.404f, canvas.RectTransform.SizeDelta.Y, 3);
        Assert.Equal(0.404f * main.Aspect, canvas.RectTransform.SizeDelta.X, 3);
    }

    [Fact]
    public void A_view_that_goes_during_the_wait_is_replaced_by_the_main_camera_of_the_moment()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        var freeze = AddFreeze(rig.World);
        LocalEvents.RaiseRoundOver();
        rig.World.Destroy(vehicle);
        rig.Vehicles.Rig.PumpFor(0.1);
        // The arena camera being switched off shows that it was the view taken, since the vehicle
        // and its cameras went before the wait ended.
        Assert.False(rig.ArenaCamera.Enabled);
        Assert.NotNull(freeze.FreezeCam);
    }

    [Fact]
    public void With_no_camera_left_after_the_wait_nothing_is_captured()
    {
        using var second = new CameraRig();
        var own = second.Vehicles.SpawnOwn();
        var none = AddFreeze(second.World);
        using var log = LogCapture.FailOnUnexpectedErrors();
        var captures = Captures(() =>
        {
            LocalEvents.RaiseRoundOver();
            second.World.Destroy(own);
            // With the vehicle and the arena camera both destroyed inside the wait, the delayed
            // capture finds nothing to draw and must end without an error.
            second.World.Destroy(second.ArenaCamera.Owner);
            second.Vehicles.Rig.PumpFor(0.1);
        });
        Assert.Equal((0, null), (captures, none.FreezeCam));
    }

    [Theory]
    [InlineData(true, 2.8 + 0.1)]
    [InlineData(false, 0.1)]
    public void After_a_race_every_racer_finished_the_still_waits_2_8_s_so_the_finish_is_seen(bool everyoneFinished, double capturedBy)
    {
        using var vehicles = new VehicleRig(GameMode.FaceToFace, arena: world => ArenaScenes.BuildFaceToFacePlace(world));
        vehicles.FillRoom(0);
        if (everyoneFinished) vehicles.Rig.SetOwn(vehicles.Rig.Client, (GameKeys.Player.FACETOFACE_MODE_PASSED, true));
        var freeze = AddFreeze(vehicles.World);

        LocalEvents.RaiseRoundOver();
        // The first pump stops 0.1 s before the limit: 2.8 s when everyone finished, 0 s
        // otherwise. The still must be absent there and present 0.1 s later.
        vehicles.Rig.PumpFor(capturedBy - 0.1);
        Assert.Null(freeze.FreezeCam);
        vehicles.Rig.PumpFor(0.1);
        Assert.NotNull(freeze.FreezeCam);
    }

    [Fact]
    public void Unfreeze_gives_the_view_back_and_removes_the_still()
    {
        using var rig = new CameraRig();
        var freeze = AddFreeze(rig.World);
        LocalEvents.RaiseRoundOver();
        rig.Vehicles.Rig.PumpFor(0.1);

        freeze.Unfreeze();
        // One more frame runs before the lookups by name, so the removal of the freeze objects can
        // complete.
        rig.Vehicles.Rig.PumpFor(0.02);
        Assert.True(rig.ArenaCamera.Enabled);
        Assert.Same(rig.ArenaCamera, CameraRig.TheViewOf(rig.World));
        Assert.Null(rig.World.FindObject(FreezeCameraFrame.FreezeCamName));
        Assert.Null(rig.World.FindObject(FreezeCameraFrame.FrozenCanvasName));
        Assert.Null(freeze.FrozenTexture);
    }
}
