/*
 * Writes room properties from different clients of one relay and checks the observer's lines and
 * its LeftAfterRound flag. Each write is settled before the next, so the lines follow the order of
 * the writes.
 */
using Velkor.Game.Tests.Core;
using Velkor.Net;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

/// <summary>The test client's round milestones, read back from its line format.</summary>
public sealed class RoundReportTests
{
    [Fact]
    public void Each_write_of_a_round_key_is_reported_with_its_writer_and_a_countdown_key_with_its_shared_time()
    {
        using var rig = new RelayRig();
        var lines = new ReportedLines();
        rig.Add<RoundObserver>("Probe").ReportTo(lines.Writer);
        rig.JoinGame();
        var stranger = rig.JoinOther("stranger");
        rig.Settle();

        // VOTE_MODE_START goes along in the same write but has no line in the expected list: only
        // certain keys are reported.
        stranger.SetRoomProperties(new PropertyTable { [GameKeys.Room.INITIAL_SETUP] = true, [GameKeys.Room.VOTE_MODE_START] = true });
        rig.Settle();
        // Read just before the countdown key is written, so the time on its line can be compared
        // to within 2 ms.
        var writtenAt = rig.Client.ServerTime;
        rig.Client.SetRoomProperties(new PropertyTable { [GameKeys.Room.MAYHEM_COUNTDOWN_START] = rig.Client.ServerTimestamp });
        rig.Settle();
        // The null removes INITIAL_SETUP and is reported as a line without a value. That line is
        // expected first although the key stands last here, so the order within one write is not
        // that of this table.
        rig.Client.SetRoomProperties(new PropertyTable
        {
            [GameKeys.Room.WINNING_PLAYER_NAME] = "winner",
            [GameKeys.Room.WINNING_PLAYER_ACTOR] = 7,
            [GameKeys.Room.GAME_ENDED_WITH_WINNER] = true,
            [GameKeys.Room.INITIAL_SETUP] = null,
        });
        rig.Settle();

        var reported = lines.Read();
        Assert.All(reported, l => Assert.Equal(Milestone.RoomKey, l.Event));
        Assert.Equal(
        [
            ("INT_STP", "true", stranger.LocalPlayer.ActorNumber, false),
            ("MHM_CTW_S", $"{ServerTimestamp.FromSeconds(writtenAt)}", rig.LocalActor, true),
            ("INT_STP", null, rig.LocalActor, true),
            ("WIN_PLR_N", "winner", rig.LocalActor, true),
            ("WIN_PLR_A", "7", rig.LocalActor, true),
            ("GME_WIN", "true", rig.LocalActor, true),
        ], reported.Select(l => (l.Key, l.Value, l.Writer!.Value, l.ByMaster!.Value)));
        Assert.Equal(writtenAt, reported[1].Time!.Value, 0.002);
        // Only the countdown key holds a shared time; the lines of the other keys must leave it
        // out.
        Assert.All(reported.Where(l => l.Key != "MHM_CTW_S"), l => Assert.Null(l.Time));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_leave_from_the_room_is_reported_and_ends_the_run_only_after_the_master_ended_the_game(bool masterEnds, bool leftAfterRound)
    {
        using var rig = new RelayRig();
        var lines = new ReportedLines();
        // Joins before the probe's own client does, which makes this player the room's master.
        rig.JoinOther("master");
        var probe = rig.Add<RoundObserver>("Probe");
        probe.ReportTo(lines.Writer);
        rig.JoinGame();
        // Both cases write the same key and value, so the writer is all that tells them apart.
        var writer = masterEnds ? rig.Others[0] : rig.Client;

        writer.SetRoomProperties(new PropertyTable { [GameKeys.Room.CURRENT_GAME_ENDED] = true });
        rig.Settle();
        // The game's end alone must not set the flag; it takes the leave as well.
        Assert.False(probe.LeftAfterRound);
        rig.Client.LeaveRoom();
        rig.Settle();

        Assert.Equal(leftAfterRound, probe.LeftAfterRound);
        // The leave is reported in both cases, even where it does not end the run.
        Assert.Equal([Milestone.RoomKey, Milestone.LeftRoom], lines.Read().Select(l => l.Event));
    }
}
