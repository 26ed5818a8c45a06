/*
 * Spawns vehicles for several players in one arena and checks the lines of two reporters.
 * VehicleObserver writes a line when a vehicle is seen, spawned as the own one or put in place of
 * an earlier one, while VehicleDump samples all vehicles at a fixed period. Each test adds its
 * reporter, pumps the rig or raises events, and then reads the lines back. Vehicles are matched by
 * actor number and network view id.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Game.Tests.Vehicles;
using Velkor.Net;
using Velkor.Networking;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

/// <summary>The test client's vehicle milestones, read back from its line format, in an arena with the test vehicles.</summary>
public sealed class VehicleReportTests
{
    [Fact]
    public void Every_registered_vehicle_is_seen_with_the_colour_of_its_data_and_the_own_one_is_reported_at_its_spawn()
    {
        using var rig = new VehicleRig();
        var others = rig.FillRoom(2);
        // Spawned before the observer exists, so its line shows that vehicles already there are
        // picked up too.
        var own = rig.SpawnOwn(TestVehicles.Car, null, 2);
        var lines = new ReportedLines();
        rig.World.CreateObject("Probe").AddComponent<VehicleObserver>().ReportTo(lines.Writer);
        rig.Rig.Pump();

        var copy = rig.SpawnOf(others[0], TestVehicles.WheellessCar, null, 1);
        // The colour here is a text and not a number, so the vehicle must still be reported, only
        // without a colour.
        var uncoloured = rig.SpawnOf(others[1], TestVehicles.Car, null, "red");
        LocalEvents.RaiseLocalVehicleSpawned(own);

        // Whole milestones are compared, so a field set beyond those that Line fills in would fail
        // the test too.
        Assert.Equal(
        [
            Line(Milestone.VehicleSeen, rig.LocalActor, TestVehicles.Car, 2, own),
            Line(Milestone.VehicleSeen, others[0].LocalPlayer.ActorNumber, TestVehicles.WheellessCar, 1, copy),
            Line(Milestone.VehicleSeen, others[1].LocalPlayer.ActorNumber, TestVehicles.Car, null, uncoloured),
            Line(Milestone.VehicleSpawned, rig.LocalActor, TestVehicles.Car, 2, own),
        ], lines.Read());
    }

    [Fact]
    public void The_dump_lists_every_vehicle_once_per_period_of_shared_time()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];
        var own = rig.SpawnOwn(TestVehicles.Car, new Vector3(3, 0, 4));
        var copy = rig.SpawnOf(other, TestVehicles.Car, new Vector3(-5, 0, 7));
        var lines = new ReportedLines();
        rig.World.CreateObject("Probe").AddComponent<VehicleDump>().ReportTo(lines.Writer, TimeSpan.FromSeconds(0.25));

        rig.Rig.PumpFor(1.3);

        var dumps = lines.Read();
        Assert.All(dumps, d => Assert.Equal(Milestone.VehicleDump, d.Event));
        // Numbers the period each dump falls in: with 0.25 s, a time of 10.26 gives 41. Numbers
        // that rise by one each mean that no period was skipped or dumped twice.
        var periods = dumps.Select(d => (int)Math.Floor(d.Time!.Value / 0.25)).ToList();
        Assert.True(periods.Count >= 4, $"{periods.Count} dumps in 1.3 s");
        Assert.Equal(Enumerable.Range(periods[0], periods.Count), periods);
        // Each dump must come within 0.02 s of its period's start; the extra millionth allows for
        // rounding.
        Assert.All(dumps, d => Assert.InRange(d.Time!.Value - periods[dumps.IndexOf(d)] * 0.25, 0, 0.02 + 1e-6));
        var last = dumps[^1].Vehicles!;
        // Sorted by actor, so the order of vehicles within a dump does not matter.
        Assert.Equal([(rig.LocalActor, ViewOf(own)), (other.LocalPlayer.ActorNumber, ViewOf(copy))], last.Select(v => (v.Actor, v.View)).Order());
        AssertNear(new Vector2(3, 4), last.Single(v => v.Actor == rig.LocalActor));
        AssertNear(new Vector2(-5, 7), last.Single(v => v.Actor != rig.LocalActor));
        // A vehicle that can be hurt has no mark at all: the field is null and not false.
        Assert.All(dumps.SelectMany(d => d.Vehicles!), v => Assert.Equal((100f, null), (v.Hp, v.Invulnerable)));
    }

    [Fact]
    public void An_invulnerable_vehicle_is_marked_in_the_dump()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];
        var copy = rig.SpawnOf(other);
        var lines = new ReportedLines();
        rig.World.CreateObject("Probe").AddComponent<VehicleDump>().ReportTo(lines.Writer, TimeSpan.FromSeconds(0.1));

        other.SendRemoteCall(ViewOf(copy), VehicleCollisionController.StartStaticCall, RemoteCallTarget.All, 0f);
        rig.Rig.PumpFor(0.5);

        // Takes the last dump, since earlier ones may have been written before the remote call
        // took effect.
        Assert.True(Assert.Single(lines.Read()[^1].Vehicles!).Invulnerable);
    }

    [Fact]
    public void Hit_points_are_left_out_in_a_mode_without_them()
    {
        using var rig = new VehicleRig(GameMode.FaceToFace);
        rig.FillRoom(0);
        rig.SpawnOwn();
        var lines = new ReportedLines();
        rig.World.CreateObject("Probe").AddComponent<VehicleDump>().ReportTo(lines.Writer, TimeSpan.FromSeconds(0.1));

        rig.Rig.PumpFor(0.3);

        var sample = Assert.Single(lines.Read()[^1].Vehicles!);
        Assert.Null(sample.Hp);
        // A null read back could also come from a written null, so the raw text is searched to
        // show that the field is missing altogether.
        Assert.DoesNotContain("\"hp\"", lines.Text);
    }

    [Fact]
    public void A_vehicle_taking_the_place_of_its_players_previous_one_is_reported_with_the_last_sample_of_the_old_one()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];
        var old = rig.SpawnOf(other, TestVehicles.Car, new Vector3(4, 0.6f, 2), 0, 55f);
        var lines = new ReportedLines();
        rig.World.CreateObject("Probe").AddComponent<VehicleObserver>().ReportTo(lines.Writer);
        rig.Rig.Pump();
        // The id must be taken before the vehicle is destroyed, as it is needed both to destroy it
        // and to find its sample in the report.
        var oldView = ViewOf(old);

        other.Destroy(oldView);
        // Same player, place and hit points but another template and colour, so the line must name
        // the new vehicle's template.
        var fresh = rig.SpawnOf(other, TestVehicles.WheellessCar, new Vector3(4, 0.6f, 2), 1, 55f);

        var replaced = Assert.Single(lines.Read(), m => m.Event == Milestone.VehicleReplaced);
        Assert.Equal((other.LocalPlayer.ActorNumber, TestVehicles.WheellessCar, ViewOf(fresh)), (replaced.Actor, replaced.Template, replaced.View));
        // The old vehicle's last sample comes first and the new one's second; the position check
        // below relies on that order.
        Assert.Equal([oldView, ViewOf(fresh)], replaced.Vehicles!.Select(v => v.View));
        Assert.All(replaced.Vehicles!, v => Assert.Equal(55f, v.Hp));
        AssertNear(new Vector2(4, 2), replaced.Vehicles![0]);
    }

    /// <summary>
    /// Leaves every field it does not name unset, which is what the lines without a time or samples
    /// are expected to look like.
    /// </summary>
    private static Milestone Line(string kind, int actor, string template, int? color, SceneObject vehicle) =>
        new(kind) { Actor = actor, Template = template, Color = color, View = ViewOf(vehicle) };

    private static int ViewOf(SceneObject vehicle) => vehicle.GetComponent<NetworkView>()!.ViewId;

    /// <summary>
    /// Compares on the ground plane only, with world Z as the vector's Y, and lets the car shift by
    /// up to half a unit.
    /// </summary>
    private static void AssertNear(Vector2 expected, VehicleSample sample) =>
        Assert.True(Vector2.Distance(expected, new Vector2(sample.X, sample.Z)) < 0.5f, $"{sample} is not near {expected}");
}
