using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

/// <summary>A client whose room is gone while its vote page is up gets its Play panel back.</summary>
public sealed class VoteRoomLossTests : IDisposable
{
    public enum Loss
    {
        /// <summary>The client hangs past the server's timeout, so the server drops it.</summary>
        FrozenPastTheTimeout,
        LeftTheRoom,
    }

    public enum Moment
    {
        DuringTheWindow,
        AfterTheResult,
    }

    private readonly LobbyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private sealed record Menu(LobbyPeer Peer, PlayPanel.Widgets Play, VotePage.Widgets Vote, MatchmakingManager Matchmaking);

    /// <summary>The menu's lobby pieces with the region connection that reconnects after a drop, in the lobby.</summary>
    private Menu BuildMenu()
    {
        var peer = _rig.Peer("A");
        var play = PlayPanel.Build(peer.World);
        var matchmaking = PlayPanel.AddMatchmaking(peer.World, play);
        var vote = VotePage.Build(peer.World);
        VotePage.AddModeVote(peer.World, vote, matchmaking);
        peer.World.CreateObject(nameof(RegionConnectManager)).AddComponent<RegionConnectManager>();
        // A scene controller without arenas reports any load request it gets.
        peer.World.CreateObject(nameof(SceneController)).AddComponent<SceneController>();
        _rig.PumpUntil(() => peer.Client.State == ClientState.JoinedLobby);
        _rig.Settle();
        return new Menu(peer, play, vote, matchmaking);
    }

    /// <summary>This client creates the room by Play and a second player joins; the vote begins five seconds later.</summary>
    private void IntoTheVote(Menu menu)
    {
        Assert.True(menu.Play.PlayButton.Press());
        _rig.PumpUntil(() => menu.Peer.Client.InRoom);
        _rig.Settle();
        _rig.BareInRoom("B", menu.Peer.Room.Name);
        _rig.PumpUntil(() => menu.Vote.Page.Owner.ActiveSelf);
        Assert.False(menu.Matchmaking.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(Loss.FrozenPastTheTimeout, Moment.DuringTheWindow)]
    [InlineData(Loss.FrozenPastTheTimeout, Moment.AfterTheResult)]
    [InlineData(Loss.LeftTheRoom, Moment.DuringTheWindow)]
    [InlineData(Loss.LeftTheRoom, Moment.AfterTheResult)]
    public void Losing_the_room_under_the_vote_closes_the_page_and_brings_back_a_usable_play_button(Loss loss, Moment moment)
    {
        var menu = BuildMenu();
        IntoTheVote(menu);
        var firstRoom = menu.Peer.Room.Name;
        var voted = menu.Vote.Entries[0];
        Assert.True(voted.Button.Press());
        _rig.Settle();
        if (moment == Moment.AfterTheResult)
        {
            _rig.PumpUntil(() => menu.Vote.DurationText.Text.EndsWith("starts in 1", StringComparison.Ordinal));
            Assert.True(voted.WinBorder.Owner.ActiveSelf);
        }
        using var log = LogCapture.Start();

        if (loss == Loss.FrozenPastTheTimeout) _rig.PumpBareOnly((int)(11 / LoopbackRig.StepSeconds));
        else menu.Peer.Client.LeaveRoom();
        _rig.PumpUntil(() => menu.Peer.Client.State == ClientState.JoinedLobby);
        _rig.Run(2);

        Assert.False(menu.Vote.Page.Owner.ActiveSelf);
        Assert.True(menu.Matchmaking.Owner.ActiveSelf);
        Assert.False(MatchmakingManager.IsSearching);
        Assert.Equal("Play", menu.Play.PlayButtonText.Text);
        Assert.Equal("Quick Match", menu.Play.InfoText.Text);
        Assert.True(menu.Play.PlayButton.Interactable);
        // Nothing of the lost vote goes on: no load request, no write from outside a room.
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);

        // A new search finds a room of its own (the first is closed for its vote) and the next vote starts afresh.
        Assert.True(menu.Play.PlayButton.Press());
        _rig.PumpUntil(() => menu.Peer.Client.InRoom);
        Assert.NotEqual(firstRoom, menu.Peer.Room.Name);
        Assert.True(MatchmakingManager.IsSearching);
        Assert.Equal("Cancel", menu.Play.PlayButtonText.Text);
        _rig.BareInRoom("C", menu.Peer.Room.Name);
        _rig.PumpUntil(() => menu.Vote.Page.Owner.ActiveSelf);
        Assert.Equal("4", menu.Vote.DurationText.Text);
        Assert.All(menu.Vote.Entries, entry => Assert.False(entry.WinBorder.Owner.ActiveSelf));
        Assert.All(menu.Vote.Entries, entry => Assert.False(entry.CountMarker.Owner.ActiveSelf));
        Assert.True(menu.Vote.Entries[1].Button.Press());
        _rig.Settle();
        Assert.Equal(1, menu.Peer.Room.CustomProperties[VoteTally.CounterKey(menu.Vote.Entries[1].Mode)]);
    }
}
