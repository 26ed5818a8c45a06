using System.Numerics;
using Velkor.Net;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>Collision pushes between real clients over real UDP, and a stranger who sends pushes of its own.</summary>
public sealed class CollisionPushTests(ITestOutputHelper output)
{
    private const byte PushEvent = 1;

    /// <summary>Three periods of 1.1 s without a beat, then the takeover.</summary>
    private const double HeartbeatWindow = 3.3;

    /// <summary>
    /// The service honours a takeover only once the master has been silent to it for 3 s: a
    /// request made on a beat that came up to a period before the freeze is refused, and the
    /// next one follows a window later. Then a frame, the request's trip and a loaded machine.
    /// </summary>
    private const double LatestTakeover = 3 + HeartbeatWindow + 1.5;

    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task Two_autopilots_ramming_each_other_have_every_push_applied_once_by_the_hit_cars_owner_alone_and_see_each_others_names()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 2, maxPlayersInRoom: 2);
        TestClientProcess[] clients = [.. new[] { "alpha", "bravo" }.Select(p => match.Join(p, "Mayhem", "--autopilot", "mayhem", "--stay", "32"))];
        var joined = await Match.ExpectAllAsync(clients, Milestone.JoinedRoom);
        var spawned = await Match.ExpectAllAsync(clients, Milestone.VehicleSpawned);
        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));

        var cutoff = clients.Min(c => c.Milestones.Where(m => m.Milestone.Time is not null).Max(m => m.Milestone.Time!.Value)) - 1;
        for (var i = 0; i < clients.Length; i++)
        {
            var (hitter, hit) = (clients[1 - i], clients[i]);
            var (hitterCar, hitCar) = (spawned[1 - i].Milestone.View!.Value, spawned[i].Milestone.View!.Value);
            var sentFinal = Last(hitter, hitterCar, double.MaxValue)?.Sent ?? 0;
            var sentEarly = Last(hitter, hitterCar, cutoff)?.Sent ?? 0;
            var applied = Last(hit, hitCar, double.MaxValue)?.Applied ?? 0;
            output.WriteLine($"{hitter.Profile} sent {sentFinal} pushes ({sentEarly} a second before the first left); {hit.Profile}'s car took {applied}");
            Assert.InRange(applied, sentEarly, sentFinal);
            // Nobody applies a push to a car of another player.
            Assert.DoesNotContain(hitter.Milestones, m => m.Milestone.Event == Milestone.Push && m.Milestone.View == hitCar && m.Milestone.Applied > 0);
            Assert.DoesNotContain(hit.Milestones, m => m.Milestone.Event == Milestone.Warning && m.Milestone.Message!.Contains("collision push"));

            // The tag over the other car carries the name its owner goes by, and the own car's tag is off.
            Assert.False(Tags(hit, hitCar).Last().Shown);
            var seenByOther = Tags(hitter, hitCar).Last();
            Assert.Equal((joined[i].Milestone.Message, true), (seenByOther.Message, seenByOther.Shown));
        }
        Assert.True(clients.Sum(c => Last(c, spawned[Array.IndexOf(clients, c)].Milestone.View!.Value, double.MaxValue)?.Sent ?? 0) > 0, "the autopilots never hit each other");
        Assert.All(clients, Milestones.AssertClean);
    }

    [Fact]
    public async Task A_strangers_bad_pushes_change_nothing_and_a_frozen_master_is_replaced_in_time_while_the_others_collide()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 5, maxPlayersInRoom: 5);
        // alpha joins first and is the master; bravo stands still as the target; charlie and delta ram.
        var alpha = match.Join("alpha", "Mayhem", "--stay", "45");
        await Match.ExpectAsync(alpha, Milestone.JoinedRoom);
        var bravo = match.Join("bravo", "Mayhem", "--stay", "45", "--dump-vehicles-every", "0.5");
        TestClientProcess[] rammers = [.. new[] { "charlie", "delta" }.Select(p => match.Join(p, "Mayhem", "--autopilot", "mayhem", "--stay", "45"))];
        TestClientProcess[] clients = [alpha, bravo, .. rammers];
        var joined = await Match.ExpectAllAsync(clients, Milestone.JoinedRoom);
        Assert.True(joined[0].Milestone.Master);
        var room = joined[0].Milestone.Room!;
        using var hostile = new HostileClient(match.Service);
        var stranger = await hostile.JoinAsync(room, Match.MilestoneTimeout);
        hostile.Do(c => c.SetPlayerProperties(stranger, new PropertyTable { ["HAS_L"] = true }));

        var spawned = await Match.ExpectAllAsync(clients, Milestone.VehicleSpawned);
        var (target, other) = (spawned[1].Milestone.View!.Value, spawned[2].Milestone.View!.Value);
        var bravoActor = joined[1].Milestone.Actor!.Value;
        var dump = await Match.ExpectAsync(bravo, "a dump of its car", m => m.Event == Milestone.VehicleDump && m.Vehicles!.Any(v => v.View == target));
        var car = dump.Milestone.Vehicles!.Single(v => v.View == target);
        var at = new Vector3(car.X, car.Y, car.Z);

        hostile.Do(c =>
        {
            c.RaiseEvent(PushEvent, new object[] { new Vector3(float.NaN, 0, 0), at, target }, EventReceivers.Targets, reliable: true, [bravoActor]);
            c.RaiseEvent(PushEvent, new object[] { new Vector3(1e7f, 0, 0), at, target }, EventReceivers.Targets, reliable: true, [bravoActor]);
            return c.RaiseEvent(PushEvent, new object[] { new Vector3(500, 0, 0), at, other }, EventReceivers.Targets, reliable: true, [bravoActor]);
        });
        foreach (var why in (string[])["its values are not finite", "is above", "this client does not own the vehicle"])
            await Match.ExpectAsync(bravo, $"the refusal '{why}'", m => m.Event == Milestone.Warning
                && m.Message!.Contains($"collision push from actor {stranger} refused") && m.Message.Contains(why));

        // The master freezes; the stranger keeps raising beat-shaped events on the code meanwhile.
        var frozenAt = hostile.Do(c => c.ServerTime);
        alpha.Suspend();
        try
        {
            // Past the latest takeover, so that beats counted from anyone would hold it off.
            for (var i = 0; i < 50; i++)
            {
                hostile.Do(c => c.RaiseEvent(PushEvent, stranger, EventReceivers.Others, reliable: false));
                await Task.Delay(200);
            }
        }
        finally
        {
            alpha.Kill();
        }

        var alphaActor = joined[0].Milestone.Actor!.Value;
        foreach (var client in clients.Skip(1))
        {
            var switched = await Match.ExpectAsync(client, "the takeover", m => m.Event == Milestone.MasterSwitched && m.Actor != alphaActor);
            var after = switched.Milestone.Time!.Value - frozenAt;
            output.WriteLine($"{client.Profile} saw actor {switched.Milestone.Actor} take over {after:0.00} s after the master froze");
            // Never before the freeze; the last beat may precede it by more than a period on a loaded master.
            Assert.InRange(after, 0, LatestTakeover);
        }
        foreach (var client in clients.Skip(1)) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));

        var bravoTook = Last(bravo, target, double.MaxValue)?.Applied ?? 0;
        var rammersSent = rammers.Select((r, i) => Last(r, spawned[2 + i].Milestone.View!.Value, double.MaxValue)?.Sent ?? 0).Sum();
        output.WriteLine($"bravo's car took {bravoTook} pushes; the rammers sent {rammersSent}");
        Assert.InRange(bravoTook, 0, rammersSent);
        Assert.All(clients.Skip(1), Milestones.AssertClean);
    }

    private static List<Milestone> Tags(TestClientProcess client, int view) =>
        [.. client.Milestones.Select(m => m.Milestone).Where(m => m.Event == Milestone.Tag && m.View == view)];

    /// <summary>The latest push counts a client reported for a vehicle up to <paramref name="until"/> (shared time).</summary>
    private static Milestone? Last(TestClientProcess client, int view, double until) =>
        client.Milestones.Select(m => m.Milestone)
            .Where(m => m.Event == Milestone.Push && m.View == view && m.Time <= until)
            .LastOrDefault();
}
