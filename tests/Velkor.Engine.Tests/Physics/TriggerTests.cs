/*
 * Checks when trigger callbacks arrive, who receives them and how often. Each test puts a Recorder
 * on a trigger zone, and mostly one on the visitor too, then moves, shrinks, deactivates or
 * destroys something and steps the world. Callbacks are delivered during steps, so the tests
 * compare the full event list after a known number of them, which also exposes missing or repeated
 * events.
 */
using System.Numerics;
using Velkor.Engine.Physics;

namespace Velkor.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_moving_trigger_enters_and_leaves_another_trigger_and_both_sides_hear_it()
    {
        using var scene = new PhysicsScene(gravity: false);
        var zone = scene.Static<BoxCollider>("zone", Vector3.Zero, c => c.IsTrigger = true);
        var zoneLog = zone.Owner.AddComponent<Recorder>();
        var probe = scene.Body<SphereCollider>("probe", new Vector3(5, 0, 0), c => c.IsTrigger = true);
        // A kinematic probe moves only when told to, which keeps the event sequence exact.
        probe.IsKinematic = true;
        var probeLog = probe.Owner.AddComponent<Recorder>();

        scene.Steps(2);
        Assert.Empty(zoneLog.Events);

        // The move lands in the first of the two steps and gives the enter, and the second gives
        // the stay. The move back likewise gives the exit in its first step and nothing in its
        // second.
        probe.MovePosition(new Vector3(0.5f, 0, 0));
        scene.Steps(2);
        probe.MovePosition(new Vector3(5, 0, 0));
        scene.Steps(2);

        Assert.Equal(["TriggerEnter probe", "TriggerStay probe", "TriggerExit probe"], zoneLog.Events);
        Assert.Equal(["TriggerEnter zone", "TriggerStay zone", "TriggerExit zone"], probeLog.Events);
    }

    [Fact]
    public void A_trigger_shrunk_around_a_body_reports_the_exit_once_it_no_longer_overlaps()
    {
        using var scene = new PhysicsScene(gravity: false);
        var zone = scene.Static<BoxCollider>("zone", Vector3.Zero, c => { c.IsTrigger = true; c.Size = new Vector3(4); });
        var zoneLog = zone.Owner.AddComponent<Recorder>();
        // The car spans x from 1.1 to 1.9, inside the zone's edge at 2.
        scene.Body<SphereCollider>("car", new Vector3(1.5f, 0, 0), c => c.Radius = 0.4f);

        scene.Steps(1);
        Assert.Equal(["TriggerEnter car"], zoneLog.Events);

        // Halving the scale pulls the edge in to 1, which leaves a gap of 0.1 although neither
        // object has moved.
        zone.Transform.LocalScale = new Vector3(0.5f);
        scene.Steps(1);
        // An extra step shows that the exit is not reported again.
        scene.Steps(1);

        Assert.Equal(["TriggerEnter car", "TriggerExit car"], zoneLog.Events);
    }

    [Fact]
    public void A_deactivated_object_hears_nothing_more_and_the_trigger_gets_its_exit_at_the_next_step()
    {
        using var scene = new PhysicsScene(gravity: false);
        var zone = scene.Static<BoxCollider>("zone", Vector3.Zero, c => c.IsTrigger = true);
        var zoneLog = zone.Owner.AddComponent<Recorder>();
        var car = scene.Body<SphereCollider>("car", Vector3.Zero, c => c.Radius = 0.2f);
        var carLog = car.Owner.AddComponent<Recorder>();
        scene.Steps(1);

        car.Owner.SetActive(false);
        // Deactivating sends nothing by itself; the zone's exit waits for the next step.
        Assert.Equal(["TriggerEnter car"], zoneLog.Events);
        scene.Steps(2);

        Assert.Equal(["TriggerEnter car", "TriggerExit car"], zoneLog.Events);
        // The car keeps its earlier enter but gets no exit, because it is inactive by the time
        // that is delivered.
        Assert.Equal(["TriggerEnter zone"], carLog.Events);
    }

    [Fact]
    public void An_object_whose_destroy_is_pending_receives_no_callback_and_the_other_side_sees_it_leave()
    {
        using var scene = new PhysicsScene(gravity: false);
        var zone = scene.Static<BoxCollider>("zone", Vector3.Zero, c => c.IsTrigger = true);
        var zoneLog = zone.Owner.AddComponent<Recorder>();
        var car = scene.Body<SphereCollider>("car", Vector3.Zero, c => c.Radius = 0.2f);
        var carLog = car.Owner.AddComponent<Recorder>();
        // Destroys the car during the first fixed step, before that step's trigger callbacks go
        // out. The zone still hears it enter and then leave, while the car hears nothing.
        car.Owner.AddComponent<DestroyOnFixedStep>();

        scene.Steps(3);

        Assert.False(car.Owner.IsAlive());
        Assert.Empty(carLog.Events);
        Assert.Equal(["TriggerEnter car", "TriggerExit car"], zoneLog.Events);
    }

    [Fact]
    public void Colliders_on_ignored_layers_do_not_trigger_each_other()
    {
        using var scene = new PhysicsScene(gravity: false);
        scene.Physics.IgnoreLayerCollision(8, 9);
        // Both colliders share the same centre, so only the layer rule can keep the log empty.
        var zone = scene.Static<BoxCollider>("zone", Vector3.Zero, c => c.IsTrigger = true);
        zone.Owner.Layer = 8;
        var zoneLog = zone.Owner.AddComponent<Recorder>();
        var car = scene.Body<SphereCollider>("car", Vector3.Zero, c => c.Radius = 0.2f);
        car.Owner.Layer = 9;

        scene.Steps(2);

        Assert.Empty(zoneLog.Events);
    }

    private sealed class DestroyOnFixedStep : Behaviour
    {
        /// <summary>
        /// Destruction is only requested here, so the object goes through the rest of the step with
        /// its removal pending.
        /// </summary>
        protected internal override void OnFixedStep() => World.Destroy(Owner);
    }
}
