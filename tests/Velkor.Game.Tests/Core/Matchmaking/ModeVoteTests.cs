/*
 * Plays the mode vote between clients that share one room. The state they share is the room's
 * properties: the start flag and start time, a counter per mode and the selected mode. StartVote
 * writes the start, presses or VoteForMode raise the counters, and after a window of four seconds
 * the master publishes the selected mode. Some tests make a bare client the master; it publishes
 * nothing by itself, so the other client can be watched without a result or with one written by
 * hand. Clients join before StartVote, except where a late entry is the point.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.Randomness;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class ModeVoteTests : IDisposable
{
    private const string RoomName = "CommonRoom1";
    private readonly LobbyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private sealed record Voter(LobbyPeer Peer, VotePage.Widgets Page, ModeVoteManager Vote)
    {
        /// <summary>
        /// Single also fails the test if a mode is missing from the page or listed twice.
        /// </summary>
        public VotePage.Entry Entry(GameMode mode) => Page.Entries.Single(e => e.Mode == mode);

        /// <summary>
        /// A counter that was never written reads as 0.
        /// </summary>
        public int Count(GameMode mode) => Peer.Room.CustomProperties[VoteTally.CounterKey(mode)] is int n ? n : 0;
    }

    /// <summary>
    /// The page and the vote are built before the room is entered, so they are in place when its
    /// properties arrive. The first client to join an empty room becomes its master.
    /// </summary>
    private Voter Join(string name)
    {
        var peer = _rig.Peer(name);
        var page = VotePage.Build(peer.World);
        var vote = VotePage.AddModeVote(peer.World, page, matchmaking: null);
        _rig.ToRoom(peer, RoomName);
        return new Voter(peer, page, vote);
    }

    /// <summary>Declares the vote start as the master does and returns its start time.</summary>
    private double StartVote(NetClient master)
    {
        // Server time is shared by the clients, so they measure the window from the same instant.
        // Settling takes 0.12 s, so that much of the window is gone when this returns.
        var start = master.ServerTime;
        master.SetRoomProperties(new PropertyTable { [GameKeys.Room.VOTE_MODE_START] = true, [GameKeys.Room.VOTE_MODE_START_TIME] = start });
        _rig.Settle();
        return start;
    }

    [Theory]
    [InlineData(GameMode.Mayhem, GameMode.Mayhem, 2, 0)]
    [InlineData(GameMode.Mayhem, GameMode.FaceToFace, 1, 1)]
    public void Simultaneous_votes_are_all_counted(GameMode first, GameMode second, int mayhem, int faceToFace)
    {
        var a = Join("A");
        var b = Join("B");
        StartVote(a.Peer.Client);
        Assert.True(a.Page.Page.Owner.ActiveSelf);
        Assert.Equal("2 Players", b.Page.PlayersText.Text);

        // Both increments leave in the same round: for one mode, one check-and-set is refused and retried.
        Assert.True(a.Entry(first).Button.Press());
        Assert.True(b.Entry(second).Button.Press());
        _rig.Settle();
        // The second settling gives the refused increment time to be sent again and answered.
        _rig.Settle();

        // Both clients are checked, since each has to see the other's vote as well as its own.
        foreach (var voter in new[] { a, b })
        {
            Assert.Equal(mayhem, voter.Count(GameMode.Mayhem));
            Assert.Equal(faceToFace, voter.Count(GameMode.FaceToFace));
            Assert.Equal(mayhem.ToString(), voter.Entry(GameMode.Mayhem).Count.Text);
            Assert.Equal(mayhem > 0, voter.Entry(GameMode.Mayhem).CountMarker.Owner.ActiveSelf);
            Assert.False(voter.Entry(GameMode.ColorDash).CountMarker.Owner.ActiveSelf);
            Assert.True(voter.Peer.Client.LocalPlayer.CustomProperties[GameKeys.Player.HAS_VOTED] is true);
        }
    }

    [Fact]
    public void A_refusal_other_than_a_moved_counter_is_logged_once_and_not_resent()
    {
        // The server's bound of 256 keys per table: filled up, a new counter key is one too many.
        const int keysPerTable = 256;
        var master = _rig.BareInRoom("Master", RoomName);
        var b = Join("B");
        StartVote(master);
        var filler = new PropertyTable();
        // Counting from the present size fills the table exactly: with 3 keys there, i runs from 3
        // to 255 and adds 253, which makes 256.
        for (var i = master.CurrentRoom!.CustomProperties.Count; i < keysPerTable; i++) filler[$"Filler{i}"] = i;
        master.SetRoomProperties(filler);
        _rig.Settle();
        Assert.Equal(keysPerTable, b.Peer.Room.CustomProperties.Count);
        var refusals = new List<short>();
        // The delegate is kept in a variable so that the same one can be detached; the rig's
        // teardown fails if a handler is still attached to the client.
        Action<PropertyWriteRefusal> heard = r => refusals.Add(r.Code);
        b.Peer.Client.PropertiesWriteRefused += heard;
        using var log = LogCapture.Start();
        try
        {
            Assert.True(b.Entry(GameMode.Mayhem).Button.Press());
            // One second is 50 rounds, enough for a resend to come back as a second refusal.
            _rig.Run(1);
        }
        finally
        {
            b.Peer.Client.PropertiesWriteRefused -= heard;
        }

        Assert.Equal([ErrorCode.TooManyProperties], refusals);
        Assert.Equal(["[ModeVoteManager] Vote for Mayhem refused (-6): too many properties; not counted."], log.Warnings);
        Assert.Equal(0, b.Count(GameMode.Mayhem));
    }

    [Fact]
    public void A_player_votes_once()
    {
        var a = Join("A");
        StartVote(a.Peer.Client);

        Assert.True(a.Entry(GameMode.ColorDash).Button.Press());
        Assert.False(a.Entry(GameMode.Mayhem).Button.Press());
        // Direct calls bypass the locked buttons, so the manager itself has to refuse a second
        // vote. Nothing is pumped in between, so it cannot rely on the server's answer.
        a.Vote.VoteForMode(GameMode.ColorDash);
        a.Vote.VoteForMode(GameMode.Mayhem);
        _rig.Settle();

        Assert.Equal(1, a.Count(GameMode.ColorDash));
        Assert.Equal(0, a.Count(GameMode.Mayhem));
    }

    /// <summary>
    /// Each row gives the two votes, None meaning no vote, and the modes that share the lead. With
    /// no votes at all, every mode ties at zero.
    /// </summary>
    [Theory]
    [InlineData(GameMode.ColorDash, GameMode.ColorDash, "ColorDash")]
    [InlineData(GameMode.FaceToFace, GameMode.None, "FaceToFace")]
    [InlineData(GameMode.Mayhem, GameMode.ColorDash, "Mayhem ColorDash")]
    [InlineData(GameMode.None, GameMode.None, "Mayhem FaceToFace ColorDash")]
    public void At_the_end_of_the_window_the_master_publishes_the_leader_or_a_seeded_draw_among_the_tied(
        GameMode voteA, GameMode voteB, string tied)
    {
        var a = Join("A");
        var b = Join("B");
        var start = StartVote(a.Peer.Client);
        if (voteA != GameMode.None) a.Vote.VoteForMode(voteA);
        if (voteB != GameMode.None) b.Vote.VoteForMode(voteB);
        // With the 0.12 s from StartVote this ends at 3.62 s, inside the window; the next run ends
        // at 4.32 s, past it.
        _rig.Run(3.5);
        Assert.False(a.Peer.Room.CustomProperties.ContainsKey(ModeVoteManager.SELECTED_MODE_KEY));
        _rig.Run(0.7);

        // The order of the names matters, because the draw picks by index.
        var candidates = tied.Split(' ').Select(Enum.Parse<GameMode>).ToList();
        // This only tells whether anyone voted; in the first row the leader has two votes and it
        // is still 1.
        var best = voteA == GameMode.None && voteB == GameMode.None ? 0 : 1;
        // The draw is seeded from the shared start time, so the test can repeat it and name the
        // winner in advance.
        var expected = candidates.Count == 1 && best > 0
            ? candidates[0]
            : candidates[new SeededGenerator(VoteTieBreak.SeedFromStartTime(start)).Range(0, candidates.Count)];
        foreach (var voter in new[] { a, b })
        {
            Assert.Equal((int)expected, voter.Peer.Room.CustomProperties[ModeVoteManager.SELECTED_MODE_KEY]);
            Assert.Equal($"{expected} starts in 1", voter.Page.DurationText.Text);
            foreach (var entry in voter.Page.Entries)
                Assert.Equal(entry.Mode == expected, entry.WinBorder.Owner.ActiveSelf);
            Assert.Equal(voter.Entry(expected).WinColor, voter.Entry(expected).Gradient.Color);
            Assert.All(voter.Page.Entries, entry => Assert.False(entry.Button.Interactable));
        }
    }

    [Fact]
    public void The_window_counts_down_in_whole_seconds_of_shared_time()
    {
        var a = Join("A");
        StartVote(a.Peer.Client);
        // The time left is rounded up: 3.88 s shows as 4, then 2.68 s as 3 and 0.68 s as 1.
        Assert.Equal("4", a.Page.DurationText.Text);
        _rig.Run(1.2);
        Assert.Equal("3", a.Page.DurationText.Text);
        _rig.Run(2);
        Assert.Equal("1", a.Page.DurationText.Text);
    }

    [Fact]
    public void After_this_clients_window_a_vote_is_neither_sent_nor_shown()
    {
        // The master here is a bare client that never publishes a result.
        var master = _rig.BareInRoom("Master", RoomName);
        var b = Join("B");
        StartVote(master);
        // No result ever arrives, so this client has to close the vote by the shared time alone.
        _rig.Run(4.2);

        Assert.All(b.Page.Entries, entry => Assert.False(entry.Button.Press()));
        // The direct call checks the manager's own refusal, apart from the locked buttons.
        b.Vote.VoteForMode(GameMode.Mayhem);
        _rig.Settle();

        Assert.False(b.Peer.Client.LocalPlayer.CustomProperties.ContainsKey(GameKeys.Player.HAS_VOTED));
        Assert.Equal(0, b.Count(GameMode.Mayhem));
        Assert.False(b.Entry(GameMode.Mayhem).CountMarker.Owner.ActiveSelf);
        Assert.Equal("0", b.Entry(GameMode.Mayhem).Count.Text);
    }

    [Fact]
    public void A_published_result_stops_the_countdown_before_the_start_message()
    {
        var master = _rig.BareInRoom("Master", RoomName);
        var b = Join("B");
        // A scene controller without arenas reports the load request it gets.
        b.Peer.World.CreateObject(nameof(SceneController)).AddComponent<SceneController>();
        using var log = LogCapture.ExpectErrors();
        StartVote(master);
        // The result is written about 1.1 s into the window, while the countdown would still be
        // running.
        _rig.Run(1);

        master.SetRoomProperties(new PropertyTable { [ModeVoteManager.SELECTED_MODE_KEY] = (int)GameMode.ColorDash });
        _rig.Settle();
        Assert.Equal("ColorDash starts in 1", b.Page.DurationText.Text);
        _rig.Run(0.5);
        // A countdown still running would show 3 by now, as about 1.7 s of the window have passed.
        Assert.Equal("ColorDash starts in 1", b.Page.DurationText.Text);
        // The load request must not come together with the result; it follows within the next
        // three seconds, and exactly once.
        Assert.Empty(log.Errors);
        _rig.Run(3);

        Assert.Equal(["Scene for GameMode ColorDash not found!"], log.Errors);

        Assert.Equal("ColorDash starts in 1", b.Page.DurationText.Text);
        Assert.True(b.Entry(GameMode.ColorDash).WinBorder.Owner.ActiveSelf);
        Assert.False(b.Entry(GameMode.Mayhem).WinBorder.Owner.ActiveSelf);
        Assert.False(b.Entry(GameMode.ColorDash).Button.Press());
    }

    [Fact]
    public void A_client_joining_after_the_window_tallies_at_once_and_shows_the_page()
    {
        var master = _rig.BareInRoom("Master", RoomName);
        StartVote(master);
        _rig.Run(5);

        // This client learns of the start from the properties it finds on entering, about 5 s old,
        // so the page must appear with voting already closed.
        var late = Join("Late");

        Assert.True(late.Page.Page.Owner.ActiveSelf);
        Assert.False(late.Entry(GameMode.Mayhem).Button.Press());
    }
}
