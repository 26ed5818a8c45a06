using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Input;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

namespace Velkor.Game.Tests.Frontend;

/// <summary>
/// Tests the menu camera's fixed page poses, the glides between them, and the orbit that a mouse
/// drag adds on top. The nested Rig puts a camera, a MenuCameraManager and a CameraRotatorClamped
/// on one object and feeds them scripted input. Tests move the view through Manager or Drag, step
/// the world, and compare the result with AssertPose or the rotator's CurrentAngle. Both components
/// move the same transform, so several tests check that a new pose and the orbit angle stay in
/// agreement.
/// </summary>
public sealed class MenuCameraTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GarageRig Garage = new();
        public readonly ManualInputSource Input = new();
        public readonly Camera Camera;
        public readonly MenuCameraManager Manager;
        public readonly CameraRotatorClamped Rotator;
        public readonly Transform Pivot;

        public Rig()
        {
            // Replaces the input source before the camera exists, so that its components read the
            // scripted mouse and keys from their first frame.
            Garage.World.GetSystem<InputSystem>().Source = Input;
            Pivot = Garage.World.CreateObject("Stand").Transform;
            var obj = Garage.World.CreateObject("Main Camera");
            obj.Tag = Tags.MainCamera;
            obj.Transform.SetPositionAndRotation(MenuCameraManager.HomePagePosition, MenuCameraManager.HomePageRotation);
            // Kept inactive until the rotator has its pivot and manager, so that no component
            // becomes active half wired.
            obj.SetActive(false);
            Camera = obj.AddComponent<Camera>();
            Manager = obj.AddComponent<MenuCameraManager>();
            Rotator = obj.AddComponent<CameraRotatorClamped>();
            Rotator.pivot = Pivot;
            Rotator.cameraManager = Manager;
            obj.SetActive(true);
            Input.MousePosition = new Vector2(960, 540);
            Garage.Step();
        }

        public Transform View => Camera.Transform;

        /// <summary>Holds the left button and moves the mouse by <paramref name="pixels"/> over <paramref name="frames"/> frames of <paramref name="frameTime"/>.</summary>
        public void Drag(float pixels, int frames = 4, double frameTime = GarageRig.Frame)
        {
            Input.SetMouseButton(MouseButton.Left, true);
            // The press gets a frame of its own with the mouse at rest, so that all the movement
            // that follows falls inside the drag.
            Garage.World.Step(frameTime);
            for (var i = 0; i < frames; i++)
            {
                Input.MousePosition += new Vector2(pixels / frames, 0);
                Garage.World.Step(frameTime);
            }
            // The release gets a frame too; without it the next Drag would look like the same
            // press continuing.
            Input.SetMouseButton(MouseButton.Left, false);
            Garage.World.Step(frameTime);
        }

        public void Dispose() => Garage.Dispose();
    }

    /// <summary>
    /// Compares with small tolerances, because interpolated and orbited poses carry rounding errors
    /// that exact equality would not forgive.
    /// </summary>
    private static void AssertPose(Vector3 position, Quaternion rotation, Transform view)
    {
        Assert.True(Vector3.Distance(position, view.Position) < 1e-4f, $"at {view.Position}, expected {position}");
        Assert.True(Rotations.Angle(rotation, view.Rotation) < 0.01f, $"turned {Rotations.Angle(rotation, view.Rotation)} degrees away");
    }

    [Fact]
    public void A_page_without_a_pose_is_refused_with_a_warning()
    {
        using var rig = new Rig();
        using var log = LogCapture.Start();

        // Both ways of moving must refuse the page, so the warning is expected twice and the view
        // stays on the home pose.
        rig.Manager.SetCameraPosition(MenuLocation.VehiclesPage);
        rig.Manager.TransitionTo(MenuLocation.VehiclesPage, 0.6f);

        Assert.Equal(["No position for VehiclesPage", "No position for VehiclesPage"], log.Warnings);
        AssertPose(MenuCameraManager.HomePagePosition, MenuCameraManager.HomePageRotation, rig.View);
    }

    [Fact]
    public void A_glide_eases_in_and_out_and_lands_exactly_on_the_pose()
    {
        using var rig = new Rig();
        rig.Manager.SetCameraPosition(MenuLocation.Showroom);
        var start = (Position: rig.View.Position, Rotation: rig.View.Rotation);
        var end = (Position: MenuCameraManager.HomePagePosition, Rotation: MenuCameraManager.HomePageRotation);

        rig.Manager.TransitionTo(MenuLocation.HomePage, 0.6f);
        AssertPose(start.Position, start.Rotation, rig.View);
        // Six steps of 0.05 are half of the 0.6 seconds, where an ease that is symmetric in and
        // out has covered exactly half the way.
        rig.Garage.World.Step(0.05, 6);
        AssertPose(Vector3.Lerp(start.Position, end.Position, 0.5f), Quaternion.Slerp(start.Rotation, end.Rotation, 0.5f), rig.View);
        Assert.True(rig.Manager.IsGliding);
        rig.Garage.World.Step(0.05, 6);
        AssertPose(end.Position, end.Rotation, rig.View);
        Assert.False(rig.Manager.IsGliding);

        // A duration of 0 puts the camera on the pose at once, without a frame passing.
        rig.Manager.TransitionTo(MenuLocation.Showroom, 0);
        AssertPose(start.Position, start.Rotation, rig.View);
    }

    [Fact]
    public void A_new_pose_or_glide_stops_the_glide_under_way()
    {
        using var rig = new Rig();
        rig.Manager.TransitionTo(MenuLocation.Showroom, 0.6f);
        rig.Garage.RunFor(0.2);

        rig.Manager.SetCameraPosition(MenuLocation.HomePage);
        // Longer than the 0.4 seconds the first glide had left, so it would have carried the view
        // to the showroom if it were still running.
        rig.Garage.RunFor(0.6);
        AssertPose(MenuCameraManager.HomePagePosition, MenuCameraManager.HomePageRotation, rig.View);

        rig.Manager.TransitionTo(MenuLocation.Showroom, 0.6f);
        rig.Garage.RunFor(0.2);
        rig.Manager.TransitionTo(MenuLocation.HomePage, 0.4f);
        // The replaced glide would end at this same moment, so a glide still running would pull
        // the view away from the home pose.
        rig.Garage.RunFor(0.4);
        AssertPose(MenuCameraManager.HomePagePosition, MenuCameraManager.HomePageRotation, rig.View);
    }

    [Fact]
    public void Rendering_is_switched_on_the_camera_itself()
    {
        using var rig = new Rig();

        rig.Manager.DisableCameraRendering();
        Assert.False(rig.Camera.Enabled);
        rig.Manager.EnableCameraRendering();
        Assert.True(rig.Camera.Enabled);
    }

    [Fact]
    public void Without_a_main_camera_the_menu_camera_cannot_be_created()
    {
        using var rig = new GarageRig();
        using var log = LogCapture.ExpectErrors();

        // The rig has no camera, so creation fails. The exception reaches the test through the log
        // instead of being thrown here, which is why the errors are captured as expected.
        rig.World.CreateObject("Menu Camera").AddComponent<MenuCameraManager>();

        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Exception);
        Assert.IsType<InvalidOperationException>(entry.Exception);
        Assert.Equal("Main Camera not found", entry.Exception!.Message);
    }

    /// <summary>
    /// The rate is 0.3 degrees a pixel from a start of -205.92: -100 pixels give -235.92 and 20
    /// give -199.92. The other two rows overshoot, to -175.92 and -505.92, and are held at the
    /// limits of -198 and -340.
    /// </summary>
    [Theory]
    [InlineData(-100f, -235.92f)]
    [InlineData(100f, -198f)]
    [InlineData(-1000f, -340f)]
    [InlineData(20f, -199.92f)]
    public void A_drag_turns_by_its_pixels_times_the_rate_within_the_limits(float pixels, float angle)
    {
        using var rig = new Rig();
        Assert.Equal(-205.92f, rig.Rotator.CurrentAngle, 2);
        // Measured before the drag, because an orbit must keep its distance from the pivot, and
        // its height, while the angle changes.
        var distance = Vector3.Distance(rig.View.Position, rig.Pivot.Position);

        rig.Drag(pixels);

        Assert.Equal(angle, rig.Rotator.CurrentAngle, 2);
        Assert.Equal(angle, CameraRotatorClamped.OrbitAngleOf(rig.View.Rotation), 2);
        Assert.Equal(distance, Vector3.Distance(rig.View.Position, rig.Pivot.Position), 3);
        Assert.Equal(MenuCameraManager.HomePagePosition.Y, rig.View.Position.Y, 4);
    }

    [Fact]
    public void The_turn_does_not_depend_on_the_frame_rate_and_stops_at_the_limit()
    {
        using var slow = new Rig();
        using var fast = new Rig();

        // Both drags cover 60 pixels, in two slow frames or twelve fast ones, so both turn by 18
        // degrees.
        slow.Drag(-60, frames: 2, frameTime: 0.1);
        fast.Drag(-60, frames: 12, frameTime: 1 / 120.0);
        Assert.Equal(slow.Rotator.CurrentAngle, fast.Rotator.CurrentAngle, 3);

        slow.Drag(-2000);
        var atLimit = slow.View.Position;
        // Pushing on against the limit must leave the position exactly as it was, with no drift.
        slow.Drag(-300);
        Assert.Equal(-340f, slow.Rotator.CurrentAngle, 3);
        Assert.Equal(atLimit, slow.View.Position);
    }

    [Fact]
    public void A_drag_that_begins_on_a_control_does_not_turn_the_view()
    {
        using var rig = new Rig();
        var canvas = ContentUi.ScreenCanvas(rig.Garage.World, "Controls", 0);
        ContentUi.Button(ContentUi.Rect(canvas.Transform, "Button", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(960, 1080)), Color.White);
        // Places the pointer on the button before the press. Where the drag begins is what counts,
        // so the view stays put for all 300 pixels.
        rig.Input.MousePosition = new Vector2(400, 540);
        rig.Garage.Step();

        rig.Drag(-300);

        Assert.Equal(-205.92f, rig.Rotator.CurrentAngle, 2);
        AssertPose(MenuCameraManager.HomePagePosition, MenuCameraManager.HomePageRotation, rig.View);
    }

    [Fact]
    public void The_orbit_follows_the_page_poses_and_R_returns_to_the_current_one_unless_typed_as_text()
    {
        using var rig = new Rig();
        rig.Drag(-100);
        rig.Manager.SetCameraPosition(MenuLocation.Showroom);
        // Setting a page pose also resets the orbit angle to that pose, so the next drag starts
        // from -208.49 and not from where the last one ended.
        Assert.Equal(-208.49f, rig.Rotator.CurrentAngle, 2);

        rig.Drag(-100);
        Assert.Equal(-238.49f, rig.Rotator.CurrentAngle, 2);
        rig.Input.SetKey(Key.R, true);
        rig.Garage.Step();
        rig.Input.SetKey(Key.R, false);
        AssertPose(MenuCameraManager.ShowroomPosition, MenuCameraManager.ShowroomRotation, rig.View);
        Assert.Equal(-208.49f, rig.Rotator.CurrentAngle, 2);

        rig.Drag(-50);
        var field = ContentUi.Rect(ContentUi.ScreenCanvas(rig.Garage.World, "Form", 0).Transform, "Name", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10)).Owner.AddComponent<TextInput>();
        // With a text field active, R is typing and not a command, so the 15 degrees from the last
        // drag must remain.
        field.ActivateInputField();
        rig.Input.SetKey(Key.R, true);
        rig.Garage.Step();
        rig.Input.SetKey(Key.R, false);
        Assert.Equal(-223.49f, rig.Rotator.CurrentAngle, 2);
        field.DeactivateInputField();

        rig.Manager.TransitionTo(MenuLocation.HomePage, 0.6f);
        // The drag takes 0.12 of the glide's 0.6 seconds. The view still lands on the home pose
        // with its own angle, so a drag during a glide leaves nothing behind.
        rig.Drag(-100, frames: 4);
        rig.Garage.RunFor(0.6);
        AssertPose(MenuCameraManager.HomePagePosition, MenuCameraManager.HomePageRotation, rig.View);
        Assert.Equal(-205.92f, rig.Rotator.CurrentAngle, 2);
    }
}
