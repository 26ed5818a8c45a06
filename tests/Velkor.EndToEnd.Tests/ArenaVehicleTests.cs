/*
 * Runs four real clients against one match and judges them by the milestones they report. The
 * first test compares what each client saw with what each owner spawned. The second has every car
 * drive to its own corner, then measures each remote copy against its owner's track over the same
 * stretch of time. Both wait for the clients to exit before reading their full reports, and both
 * rely on Players, the clients and the milestone arrays sharing one index order.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>The players' vehicles in the arena: who sees which, and how closely the copies follow their owners.</summary>
public sealed class ArenaVehicleTests(ITestOutputHelper output)
{
    private const double DrivingSeconds = 10;

    // From the arena's load to the round's start: everyone loaded, the set-up, the countdown.
    private const double StartSeconds = 14;
    /// <summary>
    /// Seconds between two position dumps of a client, so a ten-second drive gives about 100
    /// samples per car.
    /// </summary>
    private const double DumpPeriod = 0.1;
    private const float Tolerance = 1.5f;
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Four players with their own stored vehicles and colours, and a corner of the arena each to drive to.</summary>
    private static readonly (string Profile, string Vehicle, int Color, string Goal)[] Players =
    [
        ("alpha", "Sprite", 1, "point:-30,30"),
        ("bravo", "Dune", 3, "point:30,30"),
        ("charlie", "Sprite", 4, "point:30,-30"),
        ("delta", "Dune", 0, "point:-30,-30"),
    ];

    [Fact]
    public async Task Every_player_sees_all_four_vehicles_in_their_owners_templates_and_colours()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 4, maxPlayersInRoom: 4);
        var clients = Players.Select(p => match.Join(p.Profile, "Mayhem", ["--vehicle", p.Vehicle, "--color", Text(p.Color), "--stay", "3"])).ToArray();

        var joined = await Match.ExpectAllAsync(clients, Milestone.JoinedRoom);
        var spawned = await Match.ExpectAllAsync(clients, Milestone.VehicleSpawned);
        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));

        // Two players share each template, so the colour is needed to tell a mixed-up pair apart.
        for (var i = 0; i < Players.Length; i++)
        {
            var own = spawned[i].Milestone;
            Assert.Equal((joined[i].Milestone.Actor, "Vehicle_" + Players[i].Vehicle, Players[i].Color), (own.Actor, own.Template, own.Color));
        }
        var vehicles = spawned.Select(s => Described(s.Milestone)).Order().ToList();
        // Sorting removes the order of arrival but keeps duplicates, so a vehicle reported twice
        // fails just as a missing one does. A client must report its own vehicle too.
        Assert.All(clients, client => Assert.Equal(vehicles, client.Milestones
            .Where(m => m.Milestone.Event == Milestone.VehicleSeen)
            .Select(m => Described(m.Milestone))
            .Order()));
        Assert.All(clients, Milestones.AssertClean);
    }

    [Fact]
    public async Task Each_copy_stays_within_a_metre_and_a_half_of_where_its_owner_drives_it()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 4, maxPlayersInRoom: 4);
        // The stay comes to 14 + 10 + 2 = 26 s, which leaves two seconds beyond the measured
        // drive.
        var clients = Players.Select(p => match.Join(p.Profile, "Mayhem",
        [
            "--vehicle", p.Vehicle, "--color", Text(p.Color), "--autopilot", p.Goal,
            "--dump-vehicles-every", Text(DumpPeriod), "--stay", Text(StartSeconds + DrivingSeconds + 2),
        ])).ToArray();

        var spawned = await Match.ExpectAllAsync(clients, Milestone.VehicleSpawned);
        // The cars are held until the round starts: the drive is measured from then on.
        var started = await Match.ExpectAllAsync(clients, Milestone.RoundStarted);
        // The latest start counts, so no car is still held when the measured window opens.
        // Comparing the times needs all clients to report on one clock.
        var start = started.Max(s => s.Milestone.Time!.Value);
        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));

        var actors = spawned.Select(s => s.Milestone.Actor!.Value).ToArray();
        for (var owner = 0; owner < clients.Length; owner++)
        {
            var own = VehicleTrack.Of(clients[owner], actors[owner]);
            Assert.NotEmpty(own.Points);
            // Distance is summed over the window alone, while the full track stays in use below,
            // so samples at the window's edges can still be matched.
            var driven = own.Between(start, start + DrivingSeconds);
            output.WriteLine($"{Players[owner].Profile} drove {driven.Length():0.0} m in {DrivingSeconds} s, from {driven.Points[0].Position} to {driven.Points[^1].Position}");
            // Cars that stood still would agree with their copies trivially; one held up by another still moves some.
            Assert.True(driven.Length() > 5, $"{Players[owner].Profile} drove only {driven.Length():0.0} m");
            for (var observer = 0; observer < clients.Length; observer++)
            {
                if (observer == owner) continue;
                var errors = VehicleTrack.Of(clients[observer], actors[owner]).Between(start, start + DrivingSeconds).DistancesTo(own, 2.5 * DumpPeriod);
                // At least 10 / 0.1 / 2 = 50 samples are required. This keeps a nearly empty track
                // from passing, and keeps the division and indexing below off an empty list.
                Assert.True(errors.Count >= DrivingSeconds / DumpPeriod / 2, $"{Players[observer].Profile} has {errors.Count} samples of {Players[owner].Profile}'s car");
                var within = errors.Count(e => e <= Tolerance) / (double)errors.Count;
                // Reading the median and worst by index needs the errors in ascending order. With
                // 50 samples the indexes are 25 for the median, 46 for the 95th percentile and 49
                // for the worst.
                output.WriteLine($"{Players[owner].Profile}'s car on {Players[observer].Profile}: {errors.Count} samples, median {errors[errors.Count / 2]:0.00} m, " +
                                 $"95th {errors[(int)(errors.Count * 0.95) - 1]:0.00} m, worst {errors[^1]:0.00} m, {within:P0} within {Tolerance} m");
                // One sample in twenty may exceed the tolerance, so a brief jump does not fail the
                // run but a lasting offset does.
                Assert.True(within >= 0.95, $"only {within:P0} of {Players[owner].Profile}'s car on {Players[observer].Profile} within {Tolerance} m");
            }
        }
        Assert.All(clients, Milestones.AssertClean);
    }

    /// <summary>
    /// Tuples compare by value and sort by actor first, which the ordered comparison of seen and
    /// spawned vehicles depends on.
    /// </summary>
    private static (int?, string?, int?, int?) Described(Milestone m) => (m.Actor, m.Template, m.Color, m.View);

    /// <summary>
    /// The invariant culture writes 0.1 with a point on every machine, where a local format might
    /// use a comma. Whole numbers come out without decimals, so colour 3 is "3".
    /// </summary>
    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
