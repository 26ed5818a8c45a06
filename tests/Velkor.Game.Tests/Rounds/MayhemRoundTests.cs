/*
 * Plays Mayhem rounds on a RoundRig and checks the phase schedule, the shrinking zone and who is
 * eliminated by it. A typical test places kinematic cars with PlaceCars, starts the controller,
 * steps with RunUntilPhase to the phase of interest and reads the survivors through Kept. Cars
 * have to be placed before the shrink begins, because the cull happens at that moment.
 * SuddenDeathColliderReceiver.ShrinkActive is static, so several tests check that it is cleared.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Rounds;

public sealed class MayhemRoundTests
{
    /// <summary>
    /// Counted from the start, the zone appears at 2 s, the cull and the shrink come at 3 s and the
    /// shrink ends at 7 s.
    /// </summary>
    private static readonly RoundTimings Short = new() { MayhemFreeSeconds = 2, MayhemSpawnSeconds = 1, MayhemShrinkSeconds = 4 };

    [Fact]
    public void The_phases_follow_the_start_in_shared_time_and_the_zone_shows_then_shrinks()
    {
        using var rig = new RoundRig(others: 1, timings: Short);
        var zone = rig.Controller._suddenDeathZone!;
        var swap = rig.World.FindObject(RoundControllers.SwapZoneName)!;
        Assert.False(zone.ActiveSelf);

        rig.Controller.StartGame();
        rig.Run(0.1);
        // Read after a short run, so that the start has taken effect and the controller holds its
        // shared start time.
        var start = rig.Controller.NetworkStart;
        Assert.Equal(MayhemCore.PhaseState.Free, rig.Controller.CurrentPhase);

        RunUntilPhase(rig, MayhemCore.PhaseState.Spawn);
        Assert.Equal(start + 2, rig.Now, 0.05);
        Assert.True(zone.ActiveSelf);
        Assert.False(swap.ActiveSelf);

        RunUntilPhase(rig, MayhemCore.PhaseState.Shrink);
        Assert.Equal(start + 3, rig.Now, 0.05);
        Assert.True(SuddenDeathColliderReceiver.ShrinkActive);
        rig.Run(2);
        // The scale falls by 10 a second, so it is about 20 smaller after two seconds; the
        // tolerance of 0.3 equals 0.03 s of shrinking.
        Assert.Equal(RoundControllers.SafeZoneSize - 10 * (rig.Now - start - 3), zone.Transform.LocalScale.X, 0.3);
        // Together with the run above this makes 4.2 s, just past the 4 s of the shrink.
        rig.Run(2.2);
        Assert.False(SuddenDeathColliderReceiver.ShrinkActive);
        Assert.Equal(MayhemCore.MinZoneScale, zone.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_client_whose_start_arrives_65_seconds_late_enters_free_and_spawn_at_once_and_the_shrink_on_time()
    {
        // Uses the default timings, in which the shrink is due 70 s after the start, and makes
        // another client the master that sends it.
        using var rig = new RoundRig(others: 1, gameIsMaster: false);
        var master = rig.Others[0];
        var start = rig.Now - 65;

        master.SendRemoteCall(rig.Controller.View!.ViewId, ModeController.SetStartCall, RemoteCallTarget.OthersBuffered, start, 110f, 1);
        RunUntilPhase(rig, MayhemCore.PhaseState.Spawn);
        var caughtUp = rig.Now;
        RunUntilPhase(rig, MayhemCore.PhaseState.Shrink);

        Assert.Equal(start + 70, rig.Now, 0.05);
        // With 65 of the 70 seconds gone, five remain. A client that counted its phases from the
        // arrival would be far later.
        Assert.Equal(caughtUp + 5, rig.Now, 0.1);
    }

    /// <summary>
    /// The cull at the shrink, on the master: everyone listed outside the zone is eliminated, or,
    /// with nobody inside, everyone but the one the shared generator draws. Places are distances
    /// from the zone's middle (it is 20 m across the middle at its full size); a negative one is a
    /// car without its centre collider, at that distance.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 5f, 30f, 35f }, "ii..")]
    [InlineData(new[] { 30f, 5f, 40f, 10f }, ".i.i")]
    [InlineData(new[] { 0f, -5f, 30f, 8f }, "i..i")]
    public void The_cull_eliminates_everyone_outside_the_zone(float[] places, string kept)
    {
        using var rig = new RoundRig(others: places.Length - 1, timings: Short);
        // The full zone reaches 10 m from its middle, and a car exactly at 10 is kept. The car at
        // -5 is within reach but has no centre collider, so it counts as outside.
        var actors = PlaceCars(rig, places);

        rig.Controller.StartGame();
        RunUntilPhase(rig, MayhemCore.PhaseState.Shrink);
        // Gives the eliminations time to travel through the relay before the statuses are read.
        rig.Rig.Settle();

        Assert.Equal(kept, Kept(rig, actors));
    }

    [Fact]
    public void With_nobody_inside_all_but_the_drawn_survivor_are_eliminated()
    {
        using var rig = new RoundRig(others: 3, timings: Short);
        var actors = PlaceCars(rig, [30, 35, -25, 40]);

        rig.Controller.StartGame();
        rig.Run(0.1);
        var listed = rig.World.FindAll<VehicleController>().Select(c => c.GetComponent<NetworkView>()!.OwnerActor).ToList();
        // Repeats the controller's draw, which works only while both use the same seed, the same
        // list order and the first number drawn. The start time must be known by then, hence the
        // short run above.
        var survivor = listed[new SubtractiveRandom(SubtractiveRandom.SeedFromStartTime(rig.Controller.NetworkStart)).Next(0, listed.Count)];
        RunUntilPhase(rig, MayhemCore.PhaseState.Shrink);
        rig.Rig.Settle();

        Assert.Equal(string.Concat(actors.Select(a => a == survivor ? 'i' : '.')), Kept(rig, actors));
    }

    [Fact]
    public void Leaving_the_zone_while_it_shrinks_eliminates_and_after_the_shrink_does_not()
    {
        using var rig = new RoundRig(others: 2, timings: Short);
        var actors = PlaceCars(rig, [0, 0, 2]);
        var late = BodyOf(rig, actors[1]);
        var leaver = BodyOf(rig, actors[2]);
        rig.Controller.StartGame();
        RunUntilPhase(rig, MayhemCore.PhaseState.Shrink);

        // Moved far beyond the zone's edge while the shrink is on, so leaving it counts as
        // elimination.
        leaver.MovePosition(new Vector3(60, 0.6f, 0));
        rig.Run(0.5);
        rig.Rig.Settle();
        // Brings the time since the shrink began to at least 4.5 s, past its 4 s, so the second
        // car leaves a zone that no longer eliminates.
        rig.Run(4);
        Assert.False(SuddenDeathColliderReceiver.ShrinkActive);
        late.MovePosition(new Vector3(-60, 0.6f, 0));
        rig.Run(0.5);
        rig.Rig.Settle();

        Assert.Equal("ii.", Kept(rig, actors));
    }

    /// <summary>
    /// Finds the car through its network view; First throws if the actor owns no instantiated one.
    /// </summary>
    private static Velkor.Engine.Physics.RigidBody BodyOf(RoundRig rig, int actor) =>
        rig.Vehicles.Session.Views.All().First(v => v.OwnerActor == actor && v.IsInstantiated).GetComponent<Velkor.Engine.Physics.RigidBody>()!;

    [Fact]
    public void A_round_that_ends_during_the_shrink_leaves_no_shrink_behind()
    {
        using var rig = new RoundRig(others: 1, timings: Short);
        rig.Controller.StartGame();
        RunUntilPhase(rig, MayhemCore.PhaseState.Shrink);
        Assert.True(SuddenDeathColliderReceiver.ShrinkActive);

        // Ends the round in mid-shrink. The flag is static and would otherwise carry over into
        // whatever runs next.
        LocalEvents.RaiseRoundOver();

        Assert.False(SuddenDeathColliderReceiver.ShrinkActive);
    }

    [Fact]
    public void A_zone_that_cannot_shrink_is_refused_at_set_up()
    {
        // Has to exist before the rig, because the refusal is logged while the arena is set up.
        using var log = LogCapture.ExpectErrors();
        // A finite distance divided by an infinite duration gives a speed of 0, which is the value
        // the message reports.
        using var rig = new RoundRig(others: 1, timings: Short with { MayhemShrinkSeconds = float.PositiveInfinity });

        Assert.Contains(log.Errors, e => e.StartsWith("[MayhemCore] The safe zone's shrink speed 0"));
        rig.Controller.StartGame();
        // The phases still run their course; only the shrink itself stays off.
        RunUntilPhase(rig, MayhemCore.PhaseState.Shrink);
        Assert.False(SuddenDeathColliderReceiver.ShrinkActive);
    }

    private static void RunUntilPhase(RoundRig rig, MayhemCore.PhaseState phase)
    {
        // Steps 0.02 s at a time, so the phase is noticed within one step, inside the tests' 0.05
        // s tolerance. The limit of 10,000 steps is 200 s of rig time, after which the assertion
        // fails instead of the loop hanging.
        for (var i = 0; i < 10_000 && rig.Controller.CurrentPhase != phase; i++) rig.Run(0.02);
        Assert.Equal(phase, rig.Controller.CurrentPhase);
    }

    /// <summary>The game client's car and one per other player, in that order, at those distances east of the middle; their actors.</summary>
    private static List<int> PlaceCars(RoundRig rig, float[] places)
    {
        var actors = new List<int>();
        for (var i = 0; i < places.Length; i++)
        {
            // The small offset in Z keeps cars with equal distances from standing in exactly the
            // same spot.
            var at = new Vector3(MathF.Abs(places[i]), 0.6f, i * 0.01f);
            var car = i == 0 ? rig.Vehicles.SpawnOwn(at: at) : rig.Vehicles.SpawnOf(rig.Others[i - 1], at: at);
            if (places[i] < 0) rig.World.Destroy(car.Transform.Find(VehicleParts.CenterCollider)!.Owner);
            // Kinematic bodies are not moved by gravity or collisions, so the cars stay where the
            // test put them.
            car.GetComponent<Velkor.Engine.Physics.RigidBody>()!.IsKinematic = true;
            actors.Add(car.GetComponent<NetworkView>()!.OwnerActor);
        }
        rig.Rig.Settle();
        return actors;
    }

    /// <summary>
    /// One character per actor in list order: 'i' is still in the round, '.' is eliminated.
    /// </summary>
    private static string Kept(RoundRig rig, List<int> actors) =>
        string.Concat(actors.Select(a => rig.Vehicles.Status.IsPlayerActive(a) ? 'i' : '.'));
}
