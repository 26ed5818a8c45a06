/*
 * Exercises the trigger volume that separates a camera rig from the local vehicle. The tests call
 * OnTriggerEnter directly with a vehicle's colliders instead of driving into the volume, then look
 * at the rig's parent, its pose and the trigger's DetachedSwitcher. Setup is settled before the
 * call, and the log capture starts after it, so only warnings from the trigger's own work count.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Physics;

namespace Velkor.Game.Tests.Presentation;

/// <summary>The volume where the camera stays behind the local vehicle.</summary>
public sealed class CameraDetachTests
{
    private static CameraDetatchTrigger AddTrigger(World world, string name = "Detach")
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<BoxCollider>();
        return obj.AddComponent<CameraDetatchTrigger>();
    }

    /// <summary>
    /// Takes colliders on the vehicle's immediate children only; those on the root or deeper down
    /// are left out.
    /// </summary>
    private static List<Collider> DirectColliders(SceneObject vehicle) =>
        vehicle.Transform.Children.SelectMany(c => c.Owner.GetComponents<Collider>()).ToList();

    [Fact]
    public void The_local_vehicle_leaves_its_rig_behind_once_however_many_of_its_colliders_enter()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn(at: new Vector3(0, 0.6f, 0));
        var cameras = CameraRig.RigOf(vehicle);
        var trigger = AddTrigger(rig.World);
        rig.Vehicles.Rig.Settle();
        var pose = (cameras.Transform.Position, cameras.Transform.Rotation);

        using var log = LogCapture.Start();
        var colliders = DirectColliders(vehicle);
        // With a single collider the loop would not test repeated entry.
        Assert.True(colliders.Count >= 2);
        foreach (var collider in colliders) trigger.OnTriggerEnter(collider);

        Assert.Null(cameras.Transform.Parent);
        // Unparenting has to keep the world pose, not the local one, or the view would jump.
        Assert.Equal(pose, (cameras.Transform.Position, cameras.Transform.Rotation));
        Assert.Same(cameras.GetComponent<CameraSwitcher>(), trigger.DetachedSwitcher);
        // Later colliders arrive when the rig is no longer under the vehicle; that must not be
        // reported as a missing CameraSwitcher.
        Assert.Empty(log.Warnings);

        // A rig still attached would follow this move of 20 units.
        vehicle.Transform.Position += new Vector3(0, 0, 20);
        Assert.Equal(pose.Position, cameras.Transform.Position);
    }

    [Fact]
    public void A_second_volume_keeps_the_rig_the_first_let_go_and_spectating_removes_it()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        var cameras = CameraRig.RigOf(vehicle);
        var first = AddTrigger(rig.World, "First");
        var second = AddTrigger(rig.World, "Second");
        rig.Vehicles.Rig.Settle();

        using var log = LogCapture.Start();
        var body = DirectColliders(vehicle)[0];
        first.OnTriggerEnter(body);
        second.OnTriggerEnter(body);
        // Settling first lets a removal that takes effect later show up in the check below.
        rig.Vehicles.Rig.Settle();
        Assert.True(cameras.IsAlive());
        // The second volume finds no rig under the vehicle, yet must end up with the same switcher
        // as the first.
        Assert.Same(first.DetachedSwitcher, second.DetachedSwitcher);
        Assert.Empty(log.Warnings);

        LocalEvents.RaiseEnterObserverMode();
        rig.Vehicles.Rig.Settle();
        Assert.False(cameras.IsAlive());
        // The trigger's reference must read as null once the rig is destroyed, not keep a dead
        // object.
        Assert.Null(first.DetachedSwitcher);
    }

    [Fact]
    public void Another_players_vehicle_and_a_loose_collider_change_nothing()
    {
        using var rig = new CameraRig();
        var other = rig.Vehicles.SpawnOf(rig.Others[0]);
        var trigger = AddTrigger(rig.World);
        var loose = rig.World.CreateObject("Loose").AddComponent<SphereCollider>();
        rig.Vehicles.Rig.Settle();

        trigger.OnTriggerEnter(DirectColliders(other)[0]);
        trigger.OnTriggerEnter(loose);

        // The other player's rig must still hang under its own vehicle.
        Assert.Same(other.Transform, CameraRig.RigOf(other).Transform.Parent);
        Assert.Null(trigger.DetachedSwitcher);
    }

    [Fact]
    public void A_local_vehicle_without_a_rig_is_reported()
    {
        using var rig = new CameraRig();
        var vehicle = rig.Vehicles.SpawnOwn();
        // Removed before the settle below, so the rig is gone when the trigger looks for it.
        rig.World.Destroy(CameraRig.RigOf(vehicle));
        var trigger = AddTrigger(rig.World);
        rig.Vehicles.Rig.Settle();

        using var log = LogCapture.Start();
        trigger.OnTriggerEnter(DirectColliders(vehicle)[0]);
        Assert.Equal([$"CameraDetatchTrigger ▸ No CameraSwitcher found under vehicle '{vehicle.Name}'."], log.Warnings);
    }
}
