/*
 * Drives vehicles and camera events through a round and asks CameraRig after each step which view
 * is on. The arena camera holds the view while there is no local vehicle, and the local vehicle's
 * rig takes it on spawning. TheView is compared by identity with the expected camera, and the
 * captured log is searched for the warning about a second listener, which would betray an overlap
 * between two steps.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Game.Tests.Vehicles;

namespace Velkor.Game.Tests.Presentation;

/// <summary>Exactly one main camera and one listener are on through a round, whatever comes and goes.</summary>
public sealed class OneViewTests
{
    private const string SecondListener = "More than one audio listener";

    [Fact]
    public void Through_spawn_intro_start_and_the_local_vehicles_destruction()
    {
        using var rig = new CameraRig();
        using var log = LogCapture.Start();
        Assert.Same(rig.ArenaCamera, rig.TheView());
        // The service names a vehicle camera only, so its transform is null while the arena camera
        // has the view.
        Assert.Null(CameraService.CurrentCameraTransform);

        var other = rig.Vehicles.SpawnOf(rig.Others[0]);
        Assert.Same(rig.ArenaCamera, rig.TheView());

        // As the mode controller drives it: spawn, set-up with the intro, then the start call.
        var own = rig.Vehicles.SpawnOwn();
        Assert.Same(CameraRig.CameraOf(own, 0), rig.TheView());
        LocalEvents.RaiseSetCamera(1);
        Assert.Same(CameraRig.CameraOf(own, 1), rig.TheView());
        LocalEvents.RaiseToggleCinematicCamera(true, CinematicCamera.CinematicType.Starter);
        // The view is checked again after 2.4 s of the starter cinematic, as the intro must leave
        // camera 1 in charge until the start call asks for camera 0.
        rig.Vehicles.Rig.PumpFor(2.4);
        Assert.Same(CameraRig.CameraOf(own, 1), rig.TheView());
        LocalEvents.RaiseSetCamera(0);
        Assert.Same(CameraRig.CameraOf(own, 0), rig.TheView());
        Assert.Same(CameraRig.CameraOf(own, 0).Transform, CameraService.CurrentCameraTransform);

        Assert.True(rig.Vehicles.Session.Destroy(own));
        rig.Vehicles.Rig.Settle();

        Assert.Same(rig.ArenaCamera, rig.TheView());
        Assert.Null(CameraService.CurrentCameraTransform);
        // The other player's vehicle outlives the local one, yet the view went to the arena camera
        // and not to it.
        Assert.True(other.IsAlive());
        Assert.DoesNotContain(log.Warnings, w => w.Contains(SecondListener, StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_local_vehicle_takes_the_view_over_from_the_one_it_replaces()
    {
        using var rig = new CameraRig();
        using var log = LogCapture.Start();
        var old = rig.Vehicles.SpawnOwn();
        LocalEvents.RaiseSetCamera(1);

        // A vehicle change makes the new vehicle while the old one still stands, then takes the old one away.
        var replacement = rig.Vehicles.Session.Instantiate(TestVehicles.Car, new Vector3(10, 0, 0), Quaternion.Identity, [0])!;
        Assert.Same(CameraRig.CameraOf(replacement, 0), rig.TheView());
        // Both vehicles exist here, so the view and the service must already name the new one.
        // Destroying the old vehicle afterwards must not clear them.
        Assert.Same(CameraRig.CameraOf(replacement, 0).Transform, CameraService.CurrentCameraTransform);
        rig.Vehicles.Session.Destroy(old);
        rig.Vehicles.Rig.Settle();

        Assert.Same(CameraRig.CameraOf(replacement, 0), rig.TheView());
        Assert.DoesNotContain(log.Warnings, w => w.Contains(SecondListener, StringComparison.Ordinal));
    }

    [Fact]
    public void A_rig_switched_off_with_its_vehicle_gives_the_view_back_and_takes_it_again()
    {
        using var rig = new CameraRig();
        var own = rig.Vehicles.SpawnOwn();

        // Switching off keeps the vehicle alive, so this covers the hand-back of the view without
        // any destruction.
        own.SetActive(false);
        Assert.Same(rig.ArenaCamera, rig.TheView());

        own.SetActive(true);
        LocalEvents.RaiseSetCamera(1);
        Assert.Same(CameraRig.CameraOf(own, 1), rig.TheView());
    }
}
