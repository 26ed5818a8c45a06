using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// The Mayhem swap zone and heal points in four-player matches. The driving player joins first,
/// so it is actor 1 and starts at the spawn ring's first point, from where the way to the swap
/// zone (at -39, 21) and to the north-west heal point (number 1, at -20, 38) is clear.
/// </summary>
public sealed class MayhemExtrasTests(ITestOutputHelper output)
{
    // The round stays in its free phase, with the swap zone open, for as long as the test runs.
    private const string Timings = "free=45,spawn=4,shrink=8,heal=8";
    private const double HealSeconds = 8;

    /// <summary>How late a client on a loaded machine may see a change: a stalled frame or two.</summary>
    private const double LoadSlack = 0.5;
    private const double DumpPeriod = 0.25;
    private const float Damage = 40;
    private const float PoseTolerance = 1.5f;
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(45);

    [Fact]
    public async Task A_car_driven_into_the_swap_zone_is_seen_everywhere_in_its_new_vehicle_at_its_pose_with_its_hit_points_and_blinking()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 4, maxPlayersInRoom: 4);
        var (driver, all) = await StartAsync(match, "point:-39,21", stay: 30);

        var replaced = await Task.WhenAll(all.Select(c => Match.ExpectAsync(c, "the driver's vehicle replaced", m => m.Event == Milestone.VehicleReplaced && m.Actor == 1)));
        foreach (var client in all) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));

        var own = replaced[0].Milestone;
        var (ownOld, ownNew) = (own.Vehicles![0], own.Vehicles[1]);
        output.WriteLine($"the driver swapped view {ownOld.View} ({ownOld.Hp} hit points) for {own.Template} as view {ownNew.View} at {Position(ownNew)}");
        Assert.InRange(ownOld.Hp!.Value, 1, 100 - Damage);
        for (var i = 0; i < all.Length; i++)
        {
            var seen = replaced[i].Milestone;
            var (old, fresh) = (seen.Vehicles![0], seen.Vehicles[1]);
            Assert.Equal((ownOld.View, ownNew.View, own.Template), (old.View, fresh.View, seen.Template));
            Assert.True(Vector3.Distance(Position(ownNew), Position(fresh)) < PoseTolerance, $"{all[i].Profile} has the new vehicle at {Position(fresh)}, the driver at {Position(ownNew)}");
            Assert.True(Vector3.Distance(Position(old), Position(fresh)) < PoseTolerance, $"{all[i].Profile} saw the old vehicle last at {Position(old)} and the new one at {Position(fresh)}");
            Assert.Equal(ownOld.Hp, old.Hp);
            Assert.Equal(ownOld.Hp, fresh.Hp);

            var after = Samples(all[i], 1).SkipWhile(s => s.Sample.View != fresh.View).ToList();
            Assert.NotEmpty(after);
            Assert.All(after, s => Assert.Equal(fresh.View, s.Sample.View));
            Assert.Contains(after, s => s.Sample.Invulnerable == true);
            Assert.All(after.GroupBy(s => s.Time), dump => Assert.Single(dump));
            Assert.All(Samples(all[i], 1), s => Assert.True(s.Sample.View == old.View || s.Sample.View == fresh.View));
        }
        Assert.All(all, Milestones.AssertClean);
    }

    [Fact]
    public async Task A_damaged_car_at_a_heal_point_is_repaired_everywhere_and_the_point_is_away_on_every_client_until_its_cooldown_ends()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 4, maxPlayersInRoom: 4);
        var (_, all) = await StartAsync(match, "point:-20,38", stay: 28);

        var away = await Task.WhenAll(all.Select(c => Match.ExpectAsync(c, "heal point 1 away", m => m.Event == Milestone.HealPoint && m is { Point: 1, Shown: false })));
        var back = await Task.WhenAll(all.Select(c => Match.ExpectAsync(c, "heal point 1 back", m => m.Event == Milestone.HealPoint && m is { Point: 1, Shown: true })));
        foreach (var client in all) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));

        var used = away.Min(a => a.Milestone.Time!.Value);
        for (var i = 0; i < all.Length; i++)
        {
            var (gone, returned) = (away[i].Milestone.Time!.Value, back[i].Milestone.Time!.Value);
            output.WriteLine($"{all[i].Profile}: point 1 away at {gone:0.00}, back at {returned:0.00}");
            // Measured from the first client to see the point go: a client whose frame stalls as
            // the point goes sees it late, which would shorten its own count.
            Assert.InRange(gone - used, 0, 0.5 + LoadSlack);
            Assert.InRange(returned - used, HealSeconds - 0.5, HealSeconds + 0.5 + LoadSlack);
            Assert.DoesNotContain(all[i].Milestones, m => m.Milestone.Event == Milestone.HealPoint && m.Milestone.Point != 1);

            var hitPoints = Samples(all[i], 1).Select(s => (s.Time, s.Sample.Hp)).ToList();
            Assert.Contains(hitPoints, h => h.Time < used && h.Hp == 100 - Damage);
            var repaired = hitPoints.Where(h => h.Time > used + 1).ToList();
            Assert.NotEmpty(repaired);
            Assert.All(repaired, h => Assert.Equal(100, h.Hp));
        }
        Assert.All(all, Milestones.AssertClean);
    }

    /// <summary>The driver first, into a room of its own (actor 1), damaged at the start and driving to <paramref name="goal"/>; then three players who stand still.</summary>
    private static async Task<(TestClientProcess Driver, TestClientProcess[] All)> StartAsync(Match match, string goal, double stay)
    {
        string[] common = ["--round-timings", Timings, "--dump-vehicles-every", Text(DumpPeriod), "--stay", Text(stay)];
        var driver = match.Join("driver", "Mayhem", [.. common, "--autopilot", goal, "--damage-self", Text(Damage)]);
        var joined = await Match.ExpectAsync(driver, Milestone.JoinedRoom);
        Assert.Equal(1, joined.Milestone.Actor);
        TestClientProcess[] others = [.. new[] { "bravo", "charlie", "delta" }.Select(p => match.Join(p, "Mayhem", common))];
        return (driver, [driver, .. others]);
    }

    /// <summary>Every dumped sample of <paramref name="actor"/>'s vehicle on a client, in shared time.</summary>
    private static List<(double Time, VehicleSample Sample)> Samples(TestClientProcess client, int actor) =>
        [.. client.Milestones
            .Where(m => m.Milestone.Event == Milestone.VehicleDump)
            .SelectMany(m => m.Milestone.Vehicles!.Where(v => v.Actor == actor).Select(v => (m.Milestone.Time!.Value, v)))
            .OrderBy(s => s.Item1)];

    private static Vector3 Position(VehicleSample sample) => new(sample.X, sample.Y, sample.Z);

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
