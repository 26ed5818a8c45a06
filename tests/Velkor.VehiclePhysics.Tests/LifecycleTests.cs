/*
 * Checks the order in which a vehicle comes to life: creation callbacks first, then the wheel
 * colliders, then the initialized event, the last two during the first world step. Probes attached
 * to the vehicle write what they see into an EventRecord, a system of the test's world, and the
 * test compares the entries. Other tests cover where the wheel colliders are attached and what
 * happens when a handler throws.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;

namespace Velkor.VehiclePhysics.Tests;

public sealed class LifecycleTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Colliders_built_and_initialized_come_after_every_creation_callback(bool fromTemplate)
    {
        using var track = new TestTrack();
        var events = track.World.GetSystem<EventRecord>();
        SceneObject vehicle;
        if (fromTemplate)
        {
            // The probes are added inside the template, so they are created along with the
            // vehicle. The other branch adds them to a finished vehicle, and both must give the
            // same order.
            track.World.Templates.Register("Car", root =>
            {
                VehicleFactory.Build(root, VehicleSettings.Sport());
                root.AddComponent<CreationProbe>();
                root.Transform.Find("Wheel RR")!.Owner.AddComponent<CreationProbe>();
            });
            vehicle = track.World.Templates.Instantiate("Car", new Vector3(0, 0.6f, 0), Quaternion.Identity)!;
        }
        else
        {
            vehicle = VehicleFactory.Create(track.World, VehiclePreset.Sport, new Vector3(0, 0.6f, 0), Quaternion.Identity);
            vehicle.AddComponent<CreationProbe>();
            vehicle.Transform.Find("Wheel RR")!.Owner.AddComponent<CreationProbe>();
        }
        var controller = vehicle.GetComponent<VehicleController>()!;
        Assert.False(controller.IsInitialized);
        // The vehicle's actual name is replaced by "Car" so that one expected list serves both
        // branches. Nothing but creation may be recorded before the first step.
        Assert.Equal(["created Car", "created Wheel RR"], events.Entries.Select(e => e.Replace(vehicle.Name, "Car")));

        track.World.Step(TestTrack.Frame);

        Assert.True(controller.IsInitialized);
        // Skips the two creation entries, leaving one collider entry per wheel and a single
        // "initialized" after them.
        var after = events.Entries.Skip(2).ToList();
        Assert.Equal(["colliders Wheel FL", "colliders Wheel FR", "colliders Wheel RL", "colliders Wheel RR", "initialized"], after);
        // The handlers that subscribed at creation were called; none twice.
        track.World.Step(TestTrack.Frame, 3);
        // Three more steps must add no entries; the 2 again stands for the creation entries.
        Assert.Equal(after.Count, events.Entries.Count - 2);
    }

    [Fact]
    public void Each_wheel_collider_sits_on_a_MeshCollider_child_and_joins_the_vehicle_body()
    {
        using var track = new TestTrack();
        var car = track.Spawn(VehiclePreset.Suv);
        track.Run(0.1);
        foreach (var wheel in car.Wheels)
        {
            var holder = wheel.Transform.Find(WheelController.ColliderObjectName);
            Assert.NotNull(holder);
            var collider = holder.Owner.GetComponent<ConvexMeshCollider>();
            // The wheel must refer to the very collider on its child object, and that collider
            // must belong to the car's body, not to one of its own.
            Assert.Same(collider, wheel.Collider);
            Assert.Same(car.Body, collider!.AttachedBody);
        }
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        using var track = new TestTrack();
        using var capture = Velkor.Engine.Logging.LogCapture.ExpectErrors();
        var car = track.Spawn(VehiclePreset.Sport);
        var reached = false;
        // Subscribed before the first step, which raises the event. The throwing handler comes
        // first, so reaching the second proves that the exception did not end the round.
        car.Initialized += () => throw new InvalidOperationException("boom");
        car.Initialized += () => reached = true;
        track.World.Step(TestTrack.Frame);
        Assert.True(reached);
        Assert.Equal(["InvalidOperationException in an initialized handler of vehicle 'Vehicle': boom"], capture.Messages(Velkor.Engine.Logging.LogLevel.Exception));
    }

    /// <summary>Records, per world, what the vehicle told the probes.</summary>
    private sealed class EventRecord : WorldSystem
    {
        public List<string> Entries { get; } = [];
    }

    private sealed class CreationProbe : Behaviour
    {
        /// <summary>
        /// Subscribes during creation, the earliest moment a component can, so an event raised too
        /// early would be missing from the record.
        /// </summary>
        protected override void OnCreate()
        {
            var record = World.GetSystem<EventRecord>();
            record.Entries.Add($"created {Owner.Name}");
            if (Owner.GetComponentInParent<VehicleController>() is not { } vehicle) return;
            // The probe on the wheel also finds the vehicle through its parents. It stops here,
            // because subscribing as well would record "initialized" twice.
            if (vehicle.Owner != Owner) return;
            vehicle.Initialized += () => record.Entries.Add("initialized");
            // Inactive wheels are included so that their collider events are not missed.
            foreach (var wheel in Owner.GetComponentsInChildren<WheelController>(includeInactive: true))
                wheel.CollidersBuilt += (w, _) => record.Entries.Add($"colliders {w.Owner.Name}");
        }
    }
}
