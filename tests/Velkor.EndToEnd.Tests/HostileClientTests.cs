using Velkor.Net;
using Xunit.Abstractions;

namespace Velkor.EndToEnd.Tests;

/// <summary>A player in the room who is not a game sends what only a vehicle's owner may send.</summary>
public sealed class HostileClientTests(ITestOutputHelper output)
{
    private const byte DamageEvent = 20;
    private const byte HitPointsEvent = 21;
    private const byte DestroyEvent = 22;
    private const string StopCall = "Rpc_StopInvulnerabilityToggle";
    private static readonly string[] StartCalls = ["Rpc_StartBlinkInvulnerabilityToggle", "Rpc_StartStaticInvulnerabilityToggle"];

    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Damage_hit_points_destruction_and_invulnerability_from_someone_else_change_no_vehicle_anywhere()
    {
        using var match = await Match.StartAsync(output, minPlayersToStart: 5, maxPlayersInRoom: 5);
        string[] profiles = ["alpha", "bravo", "charlie", "delta"];
        var clients = profiles.Select(p => match.Join(p, "Mayhem", "--dump-vehicles-every", "0.25", "--stay", "10")).ToArray();
        // The stranger comes in last, filling the room: a game client is its master and the vote starts.
        var room = Assert.Single((await Match.ExpectAllAsync(clients, Milestone.JoinedRoom)).Select(j => j.Milestone.Room).Distinct())!;
        using var hostile = new HostileClient(match.Service);
        var stranger = await hostile.JoinAsync(room, Match.MilestoneTimeout);

        var spawned = await Match.ExpectAllAsync(clients, Milestone.VehicleSpawned);
        var view = spawned[1].Milestone.View!.Value;
        await Task.WhenAll(clients.Select(c => Match.ExpectAsync(c, $"vehicle {view}", m => m.Event == Milestone.VehicleSeen && m.View == view)));

        var attackedAt = hostile.Do(c =>
        {
            c.RaiseEvent(DamageEvent, new object[] { view, 30f }, EventReceivers.All);
            c.RaiseEvent(HitPointsEvent, new object[] { view, 0f }, EventReceivers.All);
            c.RaiseEvent(DestroyEvent, new object[] { view }, EventReceivers.All);
            // The stop goes first, so that a start taken would still show in the dumps that follow.
            c.SendRemoteCall(view, StopCall, RemoteCallTarget.All);
            foreach (var call in StartCalls) c.SendRemoteCall(view, call, RemoteCallTarget.All, 30f);
            return c.ServerTime;
        });

        // Every client heard all of it and said no: the owner to the damage too, the others to the rest.
        for (var i = 0; i < clients.Length; i++)
        {
            var refusals = new List<string> { $"event {HitPointsEvent} from actor {stranger} refused", $"event {DestroyEvent} from actor {stranger} refused" };
            refusals.AddRange(StartCalls.Append(StopCall).Select(call => $"{call} from actor {stranger}"));
            if (spawned[i].Milestone.View == view) refusals.Add($"event {DamageEvent} from actor {stranger} refused");
            foreach (var refusal in refusals)
                await Match.ExpectAsync(clients[i], $"warning '{refusal}'", m => m.Event == Milestone.Warning && m.Message!.Contains(refusal));
        }
        foreach (var client in clients) Assert.Equal(0, await client.WaitForExitAsync(ExitTimeout));

        foreach (var client in clients)
        {
            var dumps = client.Milestones.Select(m => m.Milestone).Where(m => m.Event == Milestone.VehicleDump).ToList();
            Assert.Contains(dumps, d => d.Time > attackedAt + 1 && d.Vehicles!.Any(v => v.View == view));
            Assert.All(dumps.SelectMany(d => d.Vehicles!), v => Assert.Equal((100f, null), (v.Hp, v.Invulnerable)));
            Assert.DoesNotContain(client.Milestones, m => m.Milestone.Event == Milestone.PlayerEliminated);
            Milestones.AssertClean(client);
        }
    }
}
