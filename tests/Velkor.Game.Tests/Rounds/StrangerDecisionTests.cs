/*
 * Pits room properties written by a client that is not the master against the decisions the master
 * makes for a round. One test plays a round to its end with every decision key already taken; the
 * other asks RoomDecision directly what a decision may overwrite. Both call JoinGame before
 * JoinOther, because the first client in creates the room and becomes its master.
 */
using Velkor.Game.Tests.Core;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds;

/// <summary>A player who is not the master writes the round's decisions first: the master still makes them.</summary>
public sealed class StrangerDecisionTests
{
    private static readonly string[] Decisions =
    [
        GameKeys.Room.INITIAL_SETUP, GameKeys.Room.MAYHEM_GAME_STARTED, GameKeys.Room.WINNING_PLAYER_NAME, GameKeys.Room.WINNING_PLAYER_ACTOR,
        GameKeys.Room.WINNING_PLAYER_VEHICLE_NAME, GameKeys.Room.GAME_ENDED_WITH_WINNER, GameKeys.Room.CURRENT_GAME_ENDED,
    ];

    [Fact]
    public void Keys_a_stranger_wrote_first_do_not_keep_the_master_from_starting_and_ending_the_round_with_its_winner()
    {
        using var rig = new RelayRig();
        rig.JoinGame();
        var stranger = rig.JoinOther("stranger");
        // As a master would write them, check-and-set against absent keys, so that they stand first.
        var early = new PropertyTable();
        // The strings and the stranger's own actor number differ from the values asserted at the
        // end, so a leftover cannot pass for the master's decision.
        foreach (var key in Decisions) early[key] = key == GameKeys.Room.WINNING_PLAYER_ACTOR ? stranger.LocalPlayer.ActorNumber : "stranger";
        stranger.SetRoomProperties(early, new PropertyTable(Decisions.Select(k => new KeyValuePair<string, object?>(k, null))));
        rig.Settle();
        var core = MayhemArena.Start(rig, withRoundFlow: true);

        // The stranger never loads: the master starts after the lobby's timeout, and the countdown runs.
        rig.PumpUntil(() => core.HasStartArrived, maxRounds: 1500);
        // With the stranger eliminated, the local player is the one left to win.
        PlayerStatusManager.Instance!.SetPlayerGameKeys(stranger.LocalPlayer.ActorNumber, (GameKeys.Player.ELIMINATED, true));
        rig.Settle();

        var room = rig.Client.CurrentRoom!;
        Assert.All(Decisions, key => Assert.True(room.WriterOf(key) is { WasMaster: true }, $"{key} is still the stranger's"));
        Assert.Equal((true, true, true, rig.LocalActor), (room.CustomProperties[GameKeys.Room.MAYHEM_GAME_STARTED], room.CustomProperties[GameKeys.Room.GAME_ENDED_WITH_WINNER],
            room.CustomProperties[GameKeys.Room.CURRENT_GAME_ENDED], room.CustomProperties[GameKeys.Room.WINNING_PLAYER_ACTOR]));
    }

    [Fact]
    public void A_decision_is_expected_absent_or_as_a_stranger_left_it_never_over_a_masters()
    {
        using var rig = new RelayRig();
        rig.JoinGame();
        var stranger = rig.JoinOther("stranger");
        stranger.SetRoomProperties(new PropertyTable { ["foreign"] = 3 });
        rig.Client.SetRoomProperties(new PropertyTable { ["decided"] = true });
        rig.Settle();

        // The master's key comes back as null although it holds true, so a check-and-set against
        // this table fails on it, while the stranger's 3 is matched and can be replaced.
        var expected = RoomDecision.Undecided(rig.Client.CurrentRoom!, "absent", "foreign", "decided");

        Assert.Equal([("absent", null), ("foreign", 3), ("decided", null)], expected.Select(e => (e.Key, e.Value)));
    }
}
