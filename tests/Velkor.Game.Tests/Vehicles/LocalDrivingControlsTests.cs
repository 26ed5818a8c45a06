using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Input;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Vehicles;

/// <summary>The keyboard drives the local player's vehicle in an arena, and each that takes its place.</summary>
public sealed class LocalDrivingControlsTests
{
    [Fact]
    public void The_keys_drive_the_local_vehicle_then_the_one_that_replaces_it_and_stop_once_the_controls_are_hidden()
    {
        using var rig = new VehicleRig(arena: ArenaScenes.BuildMayhemPlace);
        var keys = new ManualInputSource();
        rig.World.GetSystem<InputSystem>().Source = keys;
        var controls = LocalDrivingControls.Add(rig.World);
        var other = rig.SpawnOf(rig.FillRoom(1)[0], at: new Vector3(20, 0, 0));
        var first = rig.SpawnOwn();

        keys.SetKey(Key.W, true);
        rig.Rig.Pump();
        Assert.Equal(1f, Input(first).Throttle);
        Assert.Equal(0f, Input(other).Throttle);

        // A swap: the old car goes, the new one registers in its place.
        Assert.True(rig.Session.Destroy(first));
        var second = rig.SpawnOwn(at: new Vector3(-20, 0, 0));
        rig.Rig.Pump();
        Assert.Equal(1f, Input(second).Throttle);

        controls.SetActive(false);
        rig.Rig.Pump();
        Assert.Equal(0f, Input(second).Throttle);
    }

    private static VehicleInput Input(SceneObject vehicle) => vehicle.GetComponent<VehicleController>()!.Input;
}
