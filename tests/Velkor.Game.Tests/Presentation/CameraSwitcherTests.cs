/*
 * Tests which camera shows when CameraSwitcher is asked to change, through the LocalEvents bus or
 * by direct calls. A CameraRig fixture supplies the arena, the local vehicle and other players'
 * vehicles. Most checks compare its TheView, which also asserts a single active main camera and
 * listener, with the switcher's index and the number of announced changes. The count is read
 * before the action, since spawning the local vehicle already announces one change.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Presentation;

public sealed class CameraSwitcherTests
{
    private const int Gameplay = 0;
    private const int Cinematic = 1;
    /// <summary>
    /// Serves both as the CurrentCameraIndex of a dark rig and, in the theory's data, as the mark
    /// that no rig camera shows.
    /// </summary>
    private const int None = -1;

    [Fact]
    public void The_local_rig_shows_its_gameplay_camera_from_its_creation_and_says_so_once()
    {
        using var rig = new CameraRig();

        var vehicle = rig.Vehicles.SpawnOwn();

        Assert.Equal(Gameplay, CameraRig.SwitcherOf(vehicle).CurrentCameraIndex);
        Assert.Same(CameraRig.CameraOf(vehicle, Gameplay), rig.TheView());
        Assert.Equal(1, rig.CameraChanges);
        // The service only updates on an announcement, so this shows that the change was announced
        // after the camera was on.
        Assert.Same(CameraRig.CameraOf(vehicle, Gameplay).Transform, CameraService.CurrentCameraTransform);
    }

    /// <summary>
    /// Requests on the local rig while its gameplay camera shows: the camera that shows after
    /// (None: the rig is dark and the arena's camera is back), the index kept, and how many
    /// changes were announced.
    /// </summary>
    [Theory]
    [InlineData(false, 1, Cinematic, Cinematic, 1)]
    [InlineData(false, 0, Gameplay, Gameplay, 0)]
    [InlineData(false, 5, None, Gameplay, 0)]
    [InlineData(false, -1, None, Gameplay, 0)]
    [InlineData(true, 1, Cinematic, Cinematic, 2)]
    [InlineData(true, 0, Gameplay, Gameplay, 2)]
    [InlineData(true, 5, None, Gameplay, 1)]
    public void Switching_the_local_rig(bool remote, int request, int shown, int index, int changes)
    {
        // The two routes announce differently. Asking for camera 0 while it shows gives no change
        // over the bus but two through the remote call. Request 5 turns the rig dark on both
        // routes, with one announcement on the remote one, and the index stays 0. The index alone
        // therefore does not prove that a camera is showing.
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        var switcher = CameraRig.SwitcherOf(vehicle);
        var before = rig.CameraChanges;
        using var log = LogCapture.Start();

        if (remote) switcher.RemoteEnableCurrentDisableOthers(request);
        else LocalEvents.RaiseSetCamera(request);

        // When the rig goes dark the arena's camera must take over, so there is still exactly one
        // view.
        Assert.Same(shown == None ? rig.ArenaCamera : CameraRig.CameraOf(vehicle, shown), rig.TheView());
        Assert.Equal(index, switcher.CurrentCameraIndex);
        Assert.Equal(changes, rig.CameraChanges - before);
        var outOfRange = $"Camera index out of range: {request}";
        if (shown == None) Assert.Contains(outOfRange, log.Warnings);
        else Assert.DoesNotContain(outOfRange, log.Warnings);
    }

    [Fact]
    public void Another_players_rig_stays_dark_whatever_the_bus_asks()
    {
        using var rig = new CameraRig();
        var own = rig.Vehicles.SpawnOwn();
        var other = rig.Vehicles.SpawnOf(rig.Others[0]);

        LocalEvents.RaiseSetCamera(Cinematic);
        LocalEvents.RaiseToggleCinematicCamera(true, CinematicCamera.CinematicType.Starter);
        LocalEvents.RaiseSetCamera(Gameplay);
        // Half a second of running gives the started shot, or a switch that comes late, time to
        // light the other rig.
        rig.Vehicles.Rig.PumpFor(0.5);

        Assert.Equal(None, CameraRig.SwitcherOf(other).CurrentCameraIndex);
        // The objects themselves must be inactive, not just their camera components.
        Assert.All(CameraRig.RigOf(other).Transform.Children, child => Assert.False(child.Owner.ActiveSelf));
        Assert.Same(CameraRig.CameraOf(own, Gameplay), rig.TheView());
    }

    [Fact]
    public void Showing_another_players_camera_puts_the_local_rig_dark_and_is_announced_once()
    {
        using var rig = new CameraRig();
        var own = rig.Vehicles.SpawnOwn();
        var other = rig.Vehicles.SpawnOf(rig.Others[0]);
        var before = rig.CameraChanges;

        // Called on the other player's switcher: unlike the bus, this direct call does act on a
        // rig that is not local.
        CameraRig.SwitcherOf(other).RemoteEnableCurrentDisableOthers(Gameplay);

        var watched = CameraRig.CameraOf(other, Gameplay);
        Assert.Same(watched, rig.TheView());
        Assert.Equal(Gameplay, CameraRig.SwitcherOf(other).CurrentCameraIndex);
        // Here the local index drops to -1, whereas an out-of-range request leaves it unchanged.
        Assert.Equal(None, CameraRig.SwitcherOf(own).CurrentCameraIndex);
        // Two rigs change, one going dark and one lighting up, but listeners must hear of it once.
        Assert.Equal(1, rig.CameraChanges - before);
        Assert.Same(watched.Transform, CameraService.CurrentCameraTransform);
    }

    [Fact]
    public void Switching_every_camera_off_is_quiet_and_gives_the_view_back_to_the_arena()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        var before = rig.CameraChanges;

        CameraRig.SwitcherOf(vehicle).DisableAllCameras();

        Assert.Equal(None, CameraRig.SwitcherOf(vehicle).CurrentCameraIndex);
        Assert.Same(rig.ArenaCamera, rig.TheView());
        // Unlike a switch to a camera, turning all of them off announces nothing, so CameraService
        // is not refreshed by it.
        Assert.Equal(0, rig.CameraChanges - before);
    }

    [Fact]
    public void A_delayed_switch_happens_two_frames_later_and_only_on_the_local_rig()
    {
        using var rig = new CameraRig();
        var own = rig.Vehicles.SpawnOwn();
        var other = rig.Vehicles.SpawnOf(rig.Others[0]);

        // Both requests are made in the same frame. The other rig's would turn its index from -1
        // to 0 if it were carried out.
        CameraRig.SwitcherOf(own).DelayedSetCamera(Cinematic);
        CameraRig.SwitcherOf(other).DelayedSetCamera(Gameplay);
        rig.World.Step(0.02);
        // After one frame the old camera must still show; the switch comes with the second step.
        Assert.Same(CameraRig.CameraOf(own, Gameplay), rig.TheView());
        rig.World.Step(0.02);

        Assert.Same(CameraRig.CameraOf(own, Cinematic), rig.TheView());
        Assert.Equal(None, CameraRig.SwitcherOf(other).CurrentCameraIndex);
    }

    [Fact]
    public void A_rig_let_go_of_its_vehicle_stays_where_it_was_while_the_vehicle_drives_on()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        var camera = CameraRig.CameraOf(vehicle, Gameplay);
        rig.Vehicles.Rig.Pump();
        // Confirms that the drag follows the vehicle beforehand, so the null target at the end is
        // a real change.
        Assert.Same(vehicle.Transform, camera.GetComponent<CameraDrag>()!.Target);

        // As a detaching trigger does: the drag lets go, then the rig leaves the vehicle.
        CameraRig.SwitcherOf(vehicle).ResetCameraMouseDragTarget();
        // Keeping the world pose leaves the camera where it was when its parent goes.
        CameraRig.RigOf(vehicle).Transform.SetParent(null, keepWorldPose: true);
        var place = camera.Transform.Position;
        vehicle.GetComponent<Velkor.Engine.Physics.RigidBody>()!.Velocity = new Vector3(0, 0, 15);
        rig.Vehicles.Rig.PumpFor(0.5);

        Assert.Null(camera.GetComponent<CameraDrag>()!.Target);
        // At 15 units a second, half a second covers 7.5 units without slowing, so 3 leaves room
        // for drag and friction.
        Assert.True(vehicle.Transform.Position.Z > 3, "the vehicle drove on");
        Assert.True(Vector3.Distance(place, camera.Transform.Position) < 1e-4f, $"the camera moved from {place} to {camera.Transform.Position}");
        Assert.Same(camera, rig.TheView());
    }

    [Fact]
    public void Resetting_the_drag_target_of_a_rig_without_drag_warns()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        rig.World.Destroy(CameraRig.CameraOf(vehicle, Gameplay).GetComponent<CameraDrag>());
        // Lets the component's removal take effect before the switcher searches for it.
        rig.World.Step(0.02);
        using var log = LogCapture.Start();

        CameraRig.SwitcherOf(vehicle).ResetCameraMouseDragTarget();

        Assert.Contains("CameraSwitcher ▸ No CameraDrag found below 'Cameras'; nothing to detach.", log.Warnings);
    }

    [Fact]
    public void A_rig_without_a_network_view_logs_an_error_and_never_reacts()
    {
        using var rig = new CameraRig();
        // Opened before the crate's rig is built, so an error logged during its creation is
        // captured.
        using var log = LogCapture.ExpectErrors();
        var before = rig.CameraChanges;

        var crate = rig.World.CreateObject("Crate");
        VehicleCameraRig.AddTo(crate.CreateChild(VehicleParts.Cameras));
        // With the switcher disabled, this request must neither light a crate camera nor raise a
        // change.
        LocalEvents.RaiseSetCamera(Cinematic);

        Assert.Equal("CameraSwitcher ▸ The parent vehicle 'Crate' has no network view; its cameras stay off.", Assert.Single(log.Errors));
        Assert.False(CameraRig.SwitcherOf(crate).Enabled);
        Assert.Equal(None, CameraRig.SwitcherOf(crate).CurrentCameraIndex);
        Assert.Same(rig.ArenaCamera, rig.TheView());
        Assert.Equal(0, rig.CameraChanges - before);
    }
}
