/*
 * Checks who ends a FaceToFace race when its time runs out, and that it ends once. RoundRig runs
 * the game client and a plain client in one room and notes events with their times; TimeOf gives
 * NaN for a line that has not been noted. The master writes a room key at the limit and the round
 * ends on that key's arrival, so the tests watch the key and the "round over" line together. Those
 * that need a running race get it from Started, and CountWrites counts the key's updates as the
 * other client sees them.
 */
using Velkor.Engine.Logging;
using Velkor.Game.Tests.Core;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds.FaceToFace;

public sealed class RaceTimeLimitTests
{
    private const float RaceSeconds = 20;
    private const double Tolerance = 0.1;
    private const string TimerKey = GameKeys.Room.FACETOFACE_TIMER_EXPIRED;
    /// <summary>
    /// Copies the designer timings and changes only the race's length, to keep the simulated run
    /// short.
    /// </summary>
    private static readonly RoundTimings Short = RoundTimings.Designer with { RaceSeconds = RaceSeconds };

    [Fact]
    public void The_master_flags_the_end_of_the_race_time_once_at_its_limit_and_every_client_ends_its_round_on_it()
    {
        using var rig = Started(others: 1);
        var writes = CountWrites(rig.Others[0]);

        rig.RunUntil("round over", RaceSeconds + 2);
        // Runs on after the end, so that a second flag or a second end of the round would be
        // caught.
        rig.Run(3);

        Assert.Equal(rig.FaceToFace.NetworkStart + RaceSeconds, rig.TimeOf("FTF_TMR_E"), Tolerance);
        Assert.Equal(rig.TimeOf("FTF_TMR_E"), rig.TimeOf("round over"), Tolerance);
        Assert.Equal(1, writes());
        Assert.Single(rig.Timeline, e => e.What == "round over");
        Assert.Equal(FaceToFaceCoreUI.TimeUpText, rig.World.FindFirst<FaceToFaceCoreUI>()!.raceEndTimerText!.Text);
    }

    [Fact]
    public void A_race_that_everyone_finished_ends_once_and_its_time_running_out_afterwards_writes_nothing()
    {
        using var rig = Started(others: 1);
        var writes = CountWrites(rig.Others[0]);

        // Both players in the room must have passed, as the round ends early only when everyone
        // has finished.
        rig.Rig.SetOwn(rig.Rig.Client, (GameKeys.Player.FACETOFACE_MODE_PASSED, true));
        rig.Rig.SetOwn(rig.Others[0], (GameKeys.Player.FACETOFACE_MODE_PASSED, true));
        rig.Run(RaceSeconds + 2);

        Assert.Single(rig.Timeline, e => e.What == "round over");
        Assert.True(rig.TimeOf("round over") < rig.FaceToFace.NetworkStart + RaceSeconds);
        // The run above went past the limit, so zero writes shows that the expired timer stayed
        // quiet and did not merely have no chance to fire.
        Assert.Equal(0, writes());
    }

    [Fact]
    public void A_strangers_flag_ends_nothing_and_does_not_keep_the_master_from_flagging_the_limit()
    {
        using var rig = Started(others: 1);
        using var log = LogCapture.Start();

        // Writes the same key and value that the master would write, so only the sender tells the
        // two apart.
        rig.Others[0].SetRoomProperties(new PropertyTable { [TimerKey] = true });
        rig.Run(1);
        Assert.True(double.IsNaN(rig.TimeOf("round over")), "the stranger's flag ended the round");
        Assert.Contains(log.Warnings, w => w.Contains($"\"{TimerKey}\" written by actor {rig.Others[0].LocalPlayer.ActorNumber}, who was not the master"));

        rig.RunUntil("round over", RaceSeconds + 2);
        // The stranger's value already stands in the room by now, and the master must still write
        // its own at the limit.
        Assert.Equal(rig.FaceToFace.NetworkStart + RaceSeconds, rig.TimeOf("FTF_TMR_E"), Tolerance);
    }

    [Fact]
    public void A_client_that_becomes_master_after_the_limit_passed_flags_it_at_once()
    {
        using var rig = Started(others: 1);
        var other = rig.Others[0];
        // Mastership goes to the plain client, which never flags the limit, so the time runs out
        // with no key written.
        rig.Rig.Client.SetMasterClient(other.LocalPlayer.ActorNumber);
        rig.Run(RaceSeconds + 1);
        Assert.True(rig.FaceToFace.RaceTimerExpired);
        Assert.True(double.IsNaN(rig.TimeOf("FTF_TMR_E")), "a client that is not the master flagged the limit");

        var handedBack = rig.Now;
        other.SetMasterClient(rig.Rig.LocalActor);
        rig.RunUntil("FTF_TMR_E", 1);

        // The wider tolerance leaves room for the change of master and the key's own trip through
        // the service.
        Assert.Equal(handedBack, rig.TimeOf("FTF_TMR_E"), 0.2);
        Assert.Single(rig.Timeline, e => e.What == "round over");
    }

    /// <summary>
    /// Each row has a single ground for refusal: the master with a duration that is not finite, or
    /// another client with a duration that would be valid.
    /// </summary>
    [Theory]
    [InlineData(true, float.NaN)]
    [InlineData(true, float.PositiveInfinity)]
    [InlineData(false, 20f)]
    public void A_start_call_that_is_not_the_masters_or_has_a_duration_that_is_not_finite_is_refused(bool fromMaster, float duration)
    {
        using var rig = new RoundRig(others: 1, timings: Short, mode: GameMode.FaceToFace);
        rig.Rig.Pump();
        using var log = LogCapture.Start();
        var view = rig.FaceToFace.View!.ViewId;
        var sender = fromMaster ? rig.Rig.Client : rig.Others[0];

        sender.SendRemoteCall(view, ModeController.SetStartCall, RemoteCallTarget.All, rig.Now, duration, 1);
        rig.Rig.Settle();

        Assert.False(rig.FaceToFace.HasStartArrived);
        Assert.Single(log.Warnings, w => w.Contains(ModeController.SetStartCall));
    }

    private static RoundRig Started(int others)
    {
        var rig = new RoundRig(others, timings: Short, mode: GameMode.FaceToFace);
        rig.LoadOthers();
        // Returns once "start" has been noted, so that callers can measure from NetworkStart.
        rig.RunUntil("start");
        return rig;
    }

    private static Func<int> CountWrites(NetClient observer)
    {
        var count = 0;
        // Counts updates that carry the key, whatever its value. The returned function shares the
        // counter, so calling it later gives the count at that moment.
        observer.RoomPropertiesUpdated += (changed, _) => count += changed.ContainsKey(TimerKey) ? 1 : 0;
        return () => count;
    }
}
