/*
 * Plays the search for a room against a real server over the loopback network. Menu brings one
 * game client with limits into the lobby, and PressPlayAndEnter starts the search and pumps until
 * the client is in a room. Bare clients act as the other players: they hold, close, reopen or
 * leave rooms to steer the search. Time moves only through the rig's pumps, so the five-second
 * delay before a vote is checked by one run that ends just short of it and one that passes it.
 */
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class MatchmakingTests : IDisposable
{
    private readonly LobbyRig _rig = new();

    /// <summary>
    /// The rig's teardown asserts too, so a handler or static left behind fails the test that left
    /// it.
    /// </summary>
    public void Dispose() => _rig.Dispose();

    /// <summary>A menu with the Play panel and matchmaking under the given limits, in the lobby.</summary>
    private (LobbyPeer Peer, MatchmakingManager Manager, PlayPanel.Widgets Panel) Menu(int min, byte capacity, int rooms = 10)
    {
        var peer = _rig.Peer("M");
        var panel = PlayPanel.Build(peer.World);
        var manager = PlayPanel.AddMatchmaking(peer.World, panel);
        // The manager gets one frame before its limits, and the limits before the lobby, so it
        // never picks a room without them.
        _rig.Pump();
        manager.OnRcUpdated(min, capacity, rooms);
        _rig.ToLobby(peer);
        _rig.Settle();
        return (peer, manager, panel);
    }

    /// <summary>
    /// A missing or non-boolean value counts as not started; outside a room, peer.Room throws
    /// instead.
    /// </summary>
    private static bool VoteStarted(LobbyPeer peer) => peer.Room.CustomProperties[GameKeys.Room.VOTE_MODE_START] is true;

    private void PressPlayAndEnter(PlayPanel.Widgets panel, LobbyPeer peer)
    {
        Assert.True(panel.PlayButton.Press());
        _rig.PumpUntil(() => peer.Client.InRoom);
        _rig.Settle();
    }

    [Fact]
    public void Play_creates_the_first_room_with_the_limits_and_shows_the_search()
    {
        var (peer, _, panel) = Menu(min: 3, capacity: 6);

        PressPlayAndEnter(panel, peer);

        Assert.Equal("CommonRoom1", peer.Room.Name);
        Assert.Equal(6, peer.Room.MaxPlayers);
        Assert.Equal(3, peer.Room.CustomProperties[GameKeys.Room.MIN_PLAYERS_TO_START]);
        Assert.Equal([GameKeys.Room.MIN_PLAYERS_TO_START], peer.Room.LobbyPropertyKeys);
        Assert.True(MatchmakingManager.IsSearching);
        Assert.Equal("Cancel", panel.PlayButtonText.Text);
        Assert.Equal("Searching... 00:00", panel.InfoText.Text);
        // 2.05 s is 102.5 rounds, rounded up to 103, or 2.06 s. With the 0.12 s of settling before
        // it, the display still shows two whole seconds.
        _rig.Run(2.05);
        Assert.Equal("Searching... 00:02", panel.InfoText.Text);
        Assert.False(VoteStarted(peer));
    }

    [Fact]
    public void A_room_that_becomes_full_starts_the_vote_at_once_and_closes()
    {
        // Minimum and capacity are both 2, so the second player fills the room and the five-second
        // delay is skipped.
        var (peer, _, panel) = Menu(min: 2, capacity: 2);
        PressPlayAndEnter(panel, peer);

        var before = peer.Client.ServerTime;
        _rig.BareInRoom("B", "CommonRoom1");

        Assert.True(VoteStarted(peer));
        var start = Assert.IsType<double>(peer.Room.CustomProperties[GameKeys.Room.VOTE_MODE_START_TIME]);
        Assert.InRange(start - before, 0, 0.5);
        Assert.False(peer.Room.IsOpen);
    }

    [Fact]
    public void Below_capacity_the_vote_starts_after_five_seconds()
    {
        var (peer, _, panel) = Menu(min: 2, capacity: 3);
        PressPlayAndEnter(panel, peer);

        _rig.BareInRoom("B", "CommonRoom1");
        // This is read after BareInRoom has settled for 6 rounds (0.12 s), so the start is
        // expected slightly less than 5 s later, which is why the range begins at 4.8.
        var joined = peer.Client.ServerTime;
        _rig.Run(4.7);
        Assert.False(VoteStarted(peer));
        _rig.Run(0.6);

        Assert.True(VoteStarted(peer));
        var start = Assert.IsType<double>(peer.Room.CustomProperties[GameKeys.Room.VOTE_MODE_START_TIME]);
        Assert.InRange(start - joined, 4.8, 5.2);
        Assert.True(peer.Room.IsOpen);
    }

    [Fact]
    public void The_countdown_stops_when_the_room_drops_below_the_minimum_and_restarts_on_the_next_entry()
    {
        var (peer, _, panel) = Menu(min: 2, capacity: 3);
        PressPlayAndEnter(panel, peer);

        var leaver = _rig.BareInRoom("B", "CommonRoom1");
        _rig.Run(2);
        leaver.LeaveRoom();
        // Six seconds outlast the full delay, so a countdown that had kept running would show
        // here.
        _rig.Run(6);
        Assert.False(VoteStarted(peer));

        _rig.BareInRoom("C", "CommonRoom1");
        // A countdown resumed from the first two seconds would end about 3 s after C enters; still
        // no vote after 4.5 s shows that it began again from zero.
        _rig.Run(4.5);
        Assert.False(VoteStarted(peer));
        _rig.Run(0.8);
        Assert.True(VoteStarted(peer));
    }

    [Fact]
    public void A_new_master_starts_the_vote_when_its_room_holds_enough_players()
    {
        // A creates the room and so is its master. Being a bare client it never starts a vote, and
        // the game client must not do so in its place, although three players exceed the minimum.
        var first = _rig.BareInRoom("A", "CommonRoom1");
        var (peer, _, panel) = Menu(min: 2, capacity: 20);
        PressPlayAndEnter(panel, peer);
        Assert.Equal("CommonRoom1", peer.Room.Name);
        _rig.BareInRoom("B", "CommonRoom1");
        _rig.Run(6);
        Assert.False(VoteStarted(peer));

        first.LeaveRoom();
        _rig.PumpUntil(() => peer.Client.IsMasterClient);
        // The delay counts from the change of master, not from the earlier entries; the two
        // players left just meet the minimum.
        _rig.Run(4.5);
        Assert.False(VoteStarted(peer));
        _rig.Run(0.8);

        Assert.True(VoteStarted(peer));
    }

    [Fact]
    public void A_room_closed_under_the_request_is_dropped_and_the_next_attempt_goes_elsewhere()
    {
        var holder = _rig.BareInRoom("A", "CommonRoom3");
        var (peer, manager, panel) = Menu(min: 2, capacity: 20);
        Assert.Equal("CommonRoom3", manager.PickRoomName());

        // The room closes before this client hears of it.
        holder.SetRoomFlags(isOpen: false);
        // The game client's world stands still here, so its room list still shows CommonRoom3 as
        // open while the server has already closed it.
        _rig.PumpBareOnly(4);
        PressPlayAndEnter(panel, peer);

        Assert.Equal("CommonRoom1", peer.Room.Name);
        Assert.True(MatchmakingManager.IsSearching);
    }

    [Fact]
    public void With_every_room_closed_the_search_waits_until_the_lobby_shows_an_open_room()
    {
        var first = _rig.BareInRoom("A", "CommonRoom1");
        var second = _rig.BareInRoom("B", "CommonRoom2");
        first.SetRoomFlags(isOpen: false);
        second.SetRoomFlags(isOpen: false);
        _rig.Settle();
        // Two closed rooms use up the limit of two, so the search can neither enter a room nor
        // create one.
        var (peer, manager, panel) = Menu(min: 2, capacity: 20, rooms: 2);

        Assert.True(panel.PlayButton.Press());
        _rig.Run(1);
        Assert.Equal(MatchmakingManager.SearchState.Waiting, manager.State);
        Assert.Equal(ClientState.JoinedLobby, peer.Client.State);
        Assert.True(MatchmakingManager.IsSearching);

        first.SetRoomFlags(isOpen: true);
        // Nobody presses Play again: the updated room list alone has to wake the waiting search.
        _rig.PumpUntil(() => peer.Client.InRoom);

        Assert.Equal("CommonRoom1", peer.Room.Name);
    }

    [Fact]
    public void Cancel_in_the_room_leaves_it_and_ends_the_search()
    {
        var (peer, manager, panel) = Menu(min: 2, capacity: 3);
        PressPlayAndEnter(panel, peer);

        // The same button cancels while a search is on.
        Assert.True(panel.PlayButton.Press());
        _rig.PumpUntil(() => peer.Client.State == ClientState.JoinedLobby);

        Assert.False(MatchmakingManager.IsSearching);
        Assert.Equal(MatchmakingManager.SearchState.Idle, manager.State);
        Assert.Equal("Play", panel.PlayButtonText.Text);
        Assert.Equal("Quick Match", panel.InfoText.Text);
        Assert.True(panel.PlayButton.Interactable);
    }
}
