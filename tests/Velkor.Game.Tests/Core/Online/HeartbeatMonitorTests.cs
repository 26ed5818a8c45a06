/*
 * Runs HeartbeatMonitor among several clients in one room to check who sends beats, what counts as
 * a beat and who becomes master when they stop. The takeover tests share MasterThatFallsSilent or
 * a similar setup: a plain client joins first and so is the master, the game client joins later,
 * and then the master is silenced. From there the rig's clock is pumped to moments measured from
 * the last beat heard.
 */
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class HeartbeatMonitorTests
{
    /// <summary>
    /// Three periods of 1.1 seconds, the period that the sending test measures; tests look a little
    /// before and a little after this mark.
    /// </summary>
    private const double Silence = 3.3;

    /// <summary>A plain master (actor 1) that raises one heartbeat to the game client and then hangs.</summary>
    private static (NetClient Master, double HeardAt) MasterThatFallsSilent(HeartbeatRig rig)
    {
        // The join order matters: the first to join gets actor number 1 and is the master, which
        // leaves the game client as the one who listens.
        var master = rig.JoinOther("master");
        rig.JoinGame();
        master.RaiseEvent(HeartbeatMonitor.HeartbeatEventCode, master.LocalPlayer.ActorNumber, EventReceivers.Others, reliable: false);
        rig.PumpUntil(() => rig.GameEvents.Received.Count > 0);
        rig.Silence(master);
        // The silence is timed from when the game client received the beat, not from when the
        // master sent it.
        return (master, rig.GameEvents.Received[^1].Time);
    }

    [Fact]
    public void The_master_sends_its_actor_number_to_the_others_every_period()
    {
        using var rig = new HeartbeatRig();
        rig.JoinGame();
        var other = rig.JoinOther("other");

        rig.Pump((int)(6 / HeartbeatRig.StepSeconds));

        var heartbeats = rig.ReceivedBy(other);
        Assert.All(heartbeats, h => Assert.Equal(new NetEvent(1, rig.Game.LocalPlayer.ActorNumber, new SenderStamp(rig.Game.LocalPlayer.ActorNumber, WasMaster: true)), h.Event));
        // Pairs each beat with the next, so n beats give n - 1 gaps; six seconds at 1.1 leave room
        // for the four demanded below.
        var gaps = heartbeats.Zip(heartbeats.Skip(1), (a, b) => b.Time - a.Time).ToList();
        Assert.True(gaps.Count >= 4, "too few heartbeats to judge the period");
        // A beat can go out only on a step of the rig, so a gap may run up to one step over the
        // period; 1e-6 absorbs rounding.
        Assert.All(gaps, gap => Assert.InRange(gap, 1.1 - 1e-6, 1.1 + HeartbeatRig.StepSeconds + 1e-6));
    }

    [Fact]
    public void A_client_that_hears_nothing_for_more_than_three_periods_asks_to_take_over()
    {
        using var rig = new HeartbeatRig();
        var (_, heardAt) = MasterThatFallsSilent(rig);

        rig.PumpUntilTime(heardAt + Silence - 0.1);
        Assert.False(rig.Game.IsMasterClient);

        rig.PumpUntilTime(heardAt + Silence + 0.3);
        Assert.True(rig.Game.IsMasterClient);
    }

    public static TheoryData<byte, object> NotFromTheMaster => new()
    {
        { HeartbeatMonitor.HeartbeatEventCode, new object?[] { new System.Numerics.Vector3(5, 0, 0), System.Numerics.Vector3.Zero, 1001 } },
        { HeartbeatMonitor.HeartbeatEventCode, 1 },
        { (byte)20, 1 },
    };

    /// <summary>
    /// Pushes between players share the heartbeat's code: only a beat stamped as the master's
    /// counts, so other players' events, even shaped like a beat, never hold off the takeover.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotFromTheMaster))]
    public void Events_of_other_players_on_the_heartbeat_code_are_no_sign_of_life(byte code, object content)
    {
        using var rig = new HeartbeatRig();
        var (_, heardAt) = MasterThatFallsSilent(rig);
        var pusher = rig.JoinOther("pusher");

        rig.PumpUntilTime(heardAt + 2);
        // Sent two seconds into the silence. Were it taken for a beat, the deadline would move
        // from 3.3 to about 5.3 seconds and the check at 3.6 would still find the old master.
        pusher.RaiseEvent(code, content, EventReceivers.Targets, reliable: true, [rig.Game.LocalPlayer.ActorNumber]);
        rig.PumpUntilTime(heardAt + Silence + 0.3);

        Assert.True(rig.Game.IsMasterClient);
    }

    /// <summary>
    /// In the first row actors 1 to 7 join and 2, 3, 5 and 6 leave, so of 4 and 7 the lower one, 4,
    /// must become master. In the last row the game client is the only one left to name.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 4 }, 4)]
    [InlineData(4, new[] { 7 }, 4)]
    [InlineData(2, new int[0], 2)]
    public void The_request_names_the_lowest_actor_other_than_the_master(int gameActor, int[] otherActors, int expectedMaster)
    {
        using var rig = new HeartbeatRig();
        var byActor = new Dictionary<int, NetClient>();
        // Actor numbers follow the join order, so everyone up to the highest number wanted has to
        // join first; the surplus players leave afterwards.
        for (var actor = 1; actor <= Math.Max(gameActor, otherActors.DefaultIfEmpty(0).Max()); actor++)
        {
            if (actor == gameActor) rig.JoinGame();
            else byActor[actor] = rig.JoinOther($"player{actor}");
        }
        Assert.Equal(gameActor, rig.Game.LocalPlayer.ActorNumber);
        foreach (var (actor, client) in byActor)
            if (actor != 1 && !otherActors.Contains(actor)) client.LeaveRoom();
        rig.Pump(6);
        rig.Silence(byActor[1]);

        rig.PumpUntil(() => rig.Game.MasterClient?.ActorNumber != 1, maxRounds: (int)(2 * (Silence + 1) / HeartbeatRig.StepSeconds));

        Assert.Equal(expectedMaster, rig.Game.MasterClient?.ActorNumber);
    }

    [Fact]
    public void A_new_master_starts_sending_at_once()
    {
        using var rig = new HeartbeatRig();
        var (_, heardAt) = MasterThatFallsSilent(rig);
        var other = rig.JoinOther("other");

        rig.PumpUntil(() => rig.Game.IsMasterClient, maxRounds: (int)((Silence + 1) / HeartbeatRig.StepSeconds));
        var tookOverAt = rig.Now;
        rig.PumpUntilTime(tookOverAt + 0.2);

        // The wait of 0.2 seconds is shorter than a period, so a single beat means the new master
        // sent one on taking over and did not wait out a period first.
        var first = Assert.Single(rig.ReceivedBy(other), h => h.Time >= heardAt);
        Assert.Equal(rig.Game.LocalPlayer.ActorNumber, first.Event.Content);
    }

    [Fact]
    public void One_monitor_lives_across_scene_loads_and_a_later_copy_removes_itself()
    {
        using var rig = new HeartbeatRig();
        var first = HeartbeatMonitor.Instance;
        Assert.NotNull(first);

        rig.World.LoadScene("Arena");
        rig.Pump();
        rig.World.LoadScene("Menu");
        rig.Pump(2);

        Assert.Same(first, HeartbeatMonitor.Instance);
        // Instance alone would not reveal a leftover copy; the search through the world does.
        Assert.Same(first, Assert.Single(rig.World.FindAll<HeartbeatMonitor>()));
    }
}
