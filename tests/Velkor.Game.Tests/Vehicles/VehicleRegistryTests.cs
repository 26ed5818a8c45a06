/*
 * Checks how the vehicle registry stores vehicles by actor number and view id, and what it reports
 * when they come, go or are replaced. Vehicles are spawned through a VehicleRig, whose settling
 * lets them register themselves; only one test calls Register directly. Track records the
 * registry's own events as signed view ids, while the static LocalEvents bus is watched separately
 * because it concerns the local player's vehicle alone. Handlers on that bus have to be removed
 * again, since it outlives each rig.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;

namespace Velkor.Game.Tests.Vehicles;

public sealed class VehicleRegistryTests
{
    [Fact]
    public void Every_vehicle_is_registered_by_actor_and_view_and_only_the_own_one_reaches_the_bus()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];
        var localBus = new List<string>();
        Action<SceneObject> registered = v => localBus.Add($"registered {v.Name}");
        LocalEvents.LocalEntityRegistered += registered;
        // Tracking starts before the first spawn, so the list holds the whole history in order:
        // the own vehicle, then the copy.
        var events = Track(rig.Registry);
        try
        {
            var own = rig.SpawnOwn();
            var copy = rig.SpawnOf(other);

            Assert.True(rig.Registry.TryGetGameObject(rig.LocalActor, out var ownFound));
            Assert.Same(own, ownFound);
            Assert.True(rig.Registry.TryGetGameObjectByViewID(ViewOf(copy), out var copyFound));
            Assert.Same(copy, copyFound);
            Assert.True(rig.Registry.TryGetVehicleReference(other.LocalPlayer.ActorNumber, out var reference));
            Assert.Same(copy, reference.GameObject);
            Assert.Equal(2, rig.Registry.Entities.Count);
            Assert.Equal([$"registered {own.Name}"], localBus);
            Assert.Equal(["+" + ViewOf(own), "+" + ViewOf(copy)], events);
            Assert.True(rig.Registry.TryGetLocalGameObject(out var local));
            Assert.Same(own, local);
        }
        finally
        {
            // In a finally block, because a failed assertion would otherwise leave the handler on
            // the static event and let later tests write to this list.
            LocalEvents.LocalEntityRegistered -= registered;
        }
    }

    /// <summary>
    /// The registry's own event reports the old vehicle's removal before the new one's arrival, but
    /// the local bus stays silent about the removal. The old view id must stop resolving while the
    /// actor number leads to the new vehicle.
    /// </summary>
    [Fact]
    public void A_newer_vehicle_replaces_the_older_one_which_then_goes_quietly()
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        var unregisteredOnBus = 0;
        Action<SceneObject> unregistered = _ => unregisteredOnBus++;
        LocalEvents.LocalEntityUnregistered += unregistered;
        var events = Track(rig.Registry);
        try
        {
            var older = rig.SpawnOwn();
            var olderView = ViewOf(older);
            // A vehicle change takes the old car away over the network, then makes the new one.
            rig.Session.Destroy(older);
            var newer = rig.SpawnOwn();

            Assert.Equal(["+" + olderView, "-" + olderView, "+" + ViewOf(newer)], events);
            Assert.Equal(0, unregisteredOnBus);
            Assert.False(older.IsAlive());
            Assert.True(rig.Registry.TryGetGameObject(rig.LocalActor, out var found));
            Assert.Same(newer, found);
            Assert.False(rig.Registry.TryGetEntityByViewID(olderView, out _));
            Assert.True(rig.Registry.TryGetEntityByViewID(ViewOf(newer), out _));
        }
        finally
        {
            LocalEvents.LocalEntityUnregistered -= unregistered;
        }
    }

    [Fact]
    public void A_vehicle_destroyed_without_leaving_is_stored_but_handed_out_as_absent_and_its_view_goes_when_replaced()
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        var older = rig.SpawnOwn();
        var olderEntity = older.GetComponent<VehicleEntity>()!;
        var registration = olderEntity.Registration;
        // Destroyed while no registry heard it: the entry stays behind.
        var registry = VehicleEntityManager.Instance!;
        // With no registration on the entity, its destruction does not clear the registry's entry,
        // which is how the test gets a stale one.
        olderEntity.Registration = null;
        rig.World.Destroy(older);
        rig.Rig.Pump();

        // The raw entity lookup still succeeds and returns the dead entity. The lookups for a game
        // object or vehicle reference check that it is alive and report it as absent.
        Assert.True(registry.TryGetEntity(rig.LocalActor, out var stale));
        Assert.False(stale.IsAlive());
        Assert.False(registry.TryGetGameObject(rig.LocalActor, out _));
        Assert.False(registry.TryGetVehicleReference(rig.LocalActor, out var reference));
        Assert.False(reference.IsValid);

        // Put back before the replacement, so the stale entity carries its view id again when the
        // newer vehicle takes its place and that view can be dropped too.
        olderEntity.Registration = registration;
        var newer = rig.SpawnOwn();

        Assert.False(registry.TryGetEntityByViewID(registration!.Value.ViewId, out _));
        Assert.True(registry.TryGetGameObject(rig.LocalActor, out var found));
        Assert.Same(newer, found);
    }

    /// <summary>
    /// While the first vehicle is alive, a second one of the same player does not replace it: the
    /// newcomer is destroyed with a warning. Replacement needs the older one to be gone first.
    /// </summary>
    [Fact]
    public void A_second_standing_vehicle_of_one_player_is_removed()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];
        using var log = LogCapture.Start();
        var first = rig.SpawnOf(other);
        // SpawnViewOf returns just the id. SpawnOf would look up the view and use its owner, but
        // here the view is already gone by then.
        var second = rig.SpawnViewOf(other);

        Assert.True(first.IsAlive());
        Assert.Null(rig.Session.FindView(second));
        Assert.True(rig.Registry.TryGetGameObject(other.LocalPlayer.ActorNumber, out var found));
        Assert.Same(first, found);
        Assert.False(rig.Registry.TryGetEntityByViewID(second, out _));
        Assert.Contains(log.Warnings, w => w.Contains("second vehicle"));
    }

    [Fact]
    public void Registering_one_vehicle_twice_reports_it_twice_and_unregisters_nothing()
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        var own = rig.SpawnOwn();
        // Tracking starts after the spawn has registered the vehicle once, so the single plus
        // entry is the second registration, with no minus before it.
        var events = Track(rig.Registry);

        rig.Registry.Register(own.GetComponent<VehicleEntity>()!);

        Assert.Equal(["+" + ViewOf(own)], events);
    }

    [Fact]
    public void A_second_registry_removes_itself_and_the_first_keeps_its_vehicles()
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        rig.SpawnOwn();
        var second = rig.Rig.Add<VehicleEntityManager>("Second registry");
        // The pump gives the second manager the chance to notice the first and destroy itself.
        rig.Rig.Pump();

        Assert.False(second.IsAlive());
        Assert.Same(rig.Registry, VehicleEntityManager.Instance);
        Assert.Single(rig.Registry.Entities);
    }

    [Fact]
    public void Without_a_registry_vehicles_come_and_go_unregistered()
    {
        using var rig = new VehicleRig();
        rig.FillRoom(0);
        rig.World.Destroy(rig.Registry.Owner);
        // Lets the registry's destruction take effect before the vehicle spawns, so the vehicle
        // finds none to register with.
        rig.Rig.Pump();

        var own = rig.SpawnOwn();
        rig.World.Destroy(own);
        rig.Rig.Pump();

        // Accepts both outcomes after destruction: the component can no longer be found, or it is
        // found without a registration.
        Assert.Null(own.GetComponent<VehicleEntity>()?.Registration);
    }

    [Fact]
    public void The_local_lookup_outside_a_room_or_before_the_own_vehicle_says_so()
    {
        using var rig = new VehicleRig();
        using var log = LogCapture.Start();

        // Asked twice, first before joining any room and then in a room without an own vehicle.
        // Each refusal logs one info line, hence the two equal messages below.
        Assert.False(rig.Registry.TryGetLocalGameObject(out _));
        rig.FillRoom(0);
        Assert.False(rig.Registry.TryGetLocalGameObject(out _));
        Assert.Equal(["return false", "return false"], log.Messages(LogLevel.Info).Where(m => m.StartsWith("return")));
    }

    private static int ViewOf(SceneObject vehicle) => vehicle.GetComponent<Velkor.Networking.NetworkView>()!.ViewId;

    /// <summary>
    /// Returns a live list that grows as events arrive: view 7 coming and going reads "+7", "-7".
    /// An arrival reads the id from the view, a removal from the registration, which therefore must
    /// still be set when the event is raised.
    /// </summary>
    private static List<string> Track(VehicleEntityManager registry)
    {
        var events = new List<string>();
        registry.OnEntityRegistered += e => events.Add("+" + e.View!.ViewId);
        registry.OnEntityUnregistered += e => events.Add("-" + e.Registration!.Value.ViewId);
        return events;
    }
}
