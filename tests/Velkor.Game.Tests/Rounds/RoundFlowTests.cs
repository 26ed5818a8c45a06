/*
 * Exercises how a round ends and who wins it, seen from the game client, which is the master of
 * its room. Each test builds a FlowRig, which fills the room, marks the clients as loaded and
 * counts LocalEvents.RoundOver; apart from the direct check of LastToDie, the tests then call Go
 * to get past the countdown before they write player or room properties. Results are read from the
 * room's properties, from RoundsOver and from RaceWinnerDeclared. Those events are static and
 * outlive a test, so each handler has to be taken off again.
 */
using Velkor.Engine;
using Velkor.Game.Tests.Core;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds;

public sealed class RoundFlowTests
{
    private const string ELM = GameKeys.Player.ELIMINATED;
    private const string DTH_T = GameKeys.Player.DEATH_TIME;
    private const string FTF_P = GameKeys.Player.FACETOFACE_MODE_PASSED;

    /// <summary>
    /// A battle round on the master (the game client, "game", first of three): players are
    /// eliminated in turn (e:death time; a: stays in) and the last one standing is the winner.
    /// </summary>
    [Theory]
    [InlineData("a e:50 e:51", "game")]
    [InlineData("e:52 a e:51", "p1")]
    public void The_master_names_the_last_survivor_then_ends_the_game(string final, string winner)
    {
        using var rig = new FlowRig(GameMode.Mayhem, others: 2);
        rig.Go();
        var states = final.Split(' ');
        // The position in the string picks the player: the game client first, then p1 and p2 in
        // joining order. "e:52 a e:51" therefore eliminates the game client at 52 and p2 at 51,
        // which leaves p1 as the winner.
        var clients = new[] { rig.Rig.Client }.Concat(rig.Rig.Others).ToArray();
        for (var i = 0; i < states.Length; i++)
        {
            if (states[i] == "a") continue;
            // The slice drops the "e:" prefix, so "e:52" parses as 52. The elimination and its
            // death time go out in the same call.
            rig.Rig.SetOwn(clients[i], (ELM, true), (DTH_T, double.Parse(states[i][2..], System.Globalization.CultureInfo.InvariantCulture)));
        }
        rig.Rig.Settle();

        var room = rig.Rig.Client.CurrentRoom!.CustomProperties;
        Assert.Equal(winner, room[GameKeys.Room.WINNING_PLAYER_NAME]);
        // Single throws unless exactly one client bears the winner's name, so this check relies on
        // the rig's nicknames being distinct.
        Assert.Equal(clients.Single(c => c.NickName == winner).LocalPlayer.ActorNumber, room[GameKeys.Room.WINNING_PLAYER_ACTOR]);
        Assert.Equal(true, room[GameKeys.Room.GAME_ENDED_WITH_WINNER]);
        Assert.Equal(true, room[GameKeys.Room.CURRENT_GAME_ENDED]);
        Assert.Equal(1, rig.RoundsOver);
    }

    /// <summary>With nobody left standing, the last to die wins; equal times go to the first in the room's order; a death time that is missing, not a double or not a number counts as 0.</summary>
    [Theory]
    [InlineData(new object?[] { 40.0, 50.0, 51.0 }, 2)]
    [InlineData(new object?[] { 52.0, 50.0, 51.0 }, 0)]
    [InlineData(new object?[] { 50.0, 50.0, 40.0 }, 0)]
    [InlineData(new object?[] { 40.0, 55.0, 55.0 }, 1)]
    [InlineData(new object?[] { null, "60", double.NaN }, 0)]
    [InlineData(new object?[] { -1.0, null, 3 }, 1)]
    public void The_last_to_die_is_found_by_death_time(object?[] deathTimes, int expected)
    {
        using var rig = new FlowRig(GameMode.Mayhem, others: 2);
        var clients = new[] { rig.Rig.Client }.Concat(rig.Rig.Others).ToArray();
        // A null entry is not written at all, which makes the "missing" case. In { -1.0, null, 3 }
        // the integer 3 is not a double and counts as 0, as does the missing time; both beat -1,
        // and the earlier of the two, index 1, wins.
        for (var i = 0; i < deathTimes.Length; i++)
            if (deathTimes[i] is { } time) rig.Rig.SetOwn(clients[i], (DTH_T, time));

        var last = GameFlowManager.LastToDie(rig.Rig.Client.CurrentRoom!.Players.Values);

        Assert.Equal(clients[expected].LocalPlayer.ActorNumber, last.ActorNumber);
    }

    [Fact]
    public void Every_client_leaves_the_room_three_seconds_after_the_game_end_and_only_that_room()
    {
        using var rig = new FlowRig(GameMode.Mayhem, others: 1);
        rig.Go();
        // With one opponent, this elimination leaves the game client as the last one standing,
        // which is enough to end the round.
        rig.Rig.Others[0].SetPlayerProperties(rig.Rig.Others[0].LocalPlayer.ActorNumber, new PropertyTable { [ELM] = true, [DTH_T] = 10.0 });
        // Waits until the key shows in the game client's own copy of the room, so the three
        // seconds are measured from the moment that client learns of the end.
        rig.Rig.PumpUntil(() => rig.Rig.Client.CurrentRoom!.CustomProperties.ContainsKey(GameKeys.Room.CURRENT_GAME_ENDED));
        var ended = rig.Rig.Client.ServerTime;

        rig.Rig.PumpUntil(() => !rig.Rig.Client.InRoom, 400);

        Assert.Equal(ended + 3, rig.Rig.Client.ServerTime, 0.2);
    }

    [Fact]
    public void A_race_ends_when_everyone_has_passed_and_the_first_finisher_is_the_winner()
    {
        using var rig = new FlowRig(GameMode.FaceToFace, others: 2);
        rig.Go();
        var winners = new List<string>();
        Action<string> declared = winners.Add;
        LocalEvents.RaceWinnerDeclared += declared;
        try
        {
            // p2 passes before p1 and the game client comes last, so a winner chosen by room order
            // or by the latest finish would fail the assertions below.
            rig.Rig.SetOwn(rig.Rig.Others[1], (FTF_P, true));
            rig.Rig.SetOwn(rig.Rig.Others[0], (FTF_P, true));
            // Two of three have passed, so the race must still be running; the game client's own
            // finish is what completes it.
            Assert.Equal(0, rig.RoundsOver);
            rig.Rig.SetOwn(rig.Rig.Client, (FTF_P, true));
            rig.Rig.Settle();

            Assert.Equal("p2", rig.Rig.Client.CurrentRoom!.CustomProperties[GameKeys.Room.WINNING_PLAYER_NAME]);
            Assert.Equal(["p2"], winners);
            Assert.Equal(1, rig.RoundsOver);
        }
        finally
        {
            // Runs even when an assertion fails, so that the handler does not stay on the static
            // event and reach into later tests.
            LocalEvents.RaceWinnerDeclared -= declared;
        }
    }

    [Fact]
    public void The_race_clock_ends_a_race_once_however_it_comes()
    {
        using var rig = new FlowRig(GameMode.FaceToFace, others: 1);
        rig.Go();

        // The clock ends the race although nobody has passed. The finish written afterwards must
        // not raise RoundOver a second time, so the count stays at 1.
        rig.Rig.Client.SetRoomProperties(new PropertyTable { [GameKeys.Room.FACETOFACE_TIMER_EXPIRED] = true });
        rig.Rig.Settle();
        rig.Rig.SetOwn(rig.Rig.Others[0], (FTF_P, true));
        rig.Rig.Settle();

        Assert.Equal(1, rig.RoundsOver);
    }

    [Fact]
    public void The_winners_own_client_hears_no_declaration_even_when_another_player_has_its_name()
    {
        // Both players are called "game", so a comparison by name could not tell the winner from
        // the other one; the actor number can.
        using var rig = new FlowRig(GameMode.FaceToFace, others: 1, otherName: "game");
        rig.Go();
        var declared = 0;
        // Kept in a variable so that the same delegate can be removed later; writing the lambda
        // again would give a different delegate and leave this one subscribed.
        Action<string> count = _ => declared++;
        LocalEvents.RaceWinnerDeclared += count;
        try
        {
            // One finish out of two is enough to name the winner, so the actor number can be
            // checked while the other player is still racing.
            rig.Rig.SetOwn(rig.Rig.Client, (FTF_P, true));
            rig.Rig.Settle();

            Assert.Equal(rig.LocalActor, rig.Rig.Client.CurrentRoom!.CustomProperties[GameKeys.Room.WINNING_PLAYER_ACTOR]);
            Assert.Equal(0, declared);
        }
        finally
        {
            LocalEvents.RaceWinnerDeclared -= count;
        }
    }

    [Fact]
    public void A_non_master_writing_the_game_end_or_a_winner_changes_nothing()
    {
        using var rig = new FlowRig(GameMode.Mayhem, others: 2);
        rig.Go();
        var declared = 0;
        Action<string> count = _ => declared++;
        LocalEvents.RaceWinnerDeclared += count;
        try
        {
            // Others[1] joined after the game client and is not the master. It claims the end of
            // the game and its own victory in one write.
            rig.Rig.Others[1].SetRoomProperties(new PropertyTable
            {
                [GameKeys.Room.CURRENT_GAME_ENDED] = true,
                [GameKeys.Room.WINNING_PLAYER_NAME] = "p2",
                [GameKeys.Room.GAME_ENDED_WITH_WINNER] = true,
            });
            // Four seconds outlast the three after which a client leaves an ended game, so still
            // being in the room shows that the end was not accepted.
            rig.Rig.PumpFor(4);

            Assert.Equal(0, rig.RoundsOver);
            Assert.Equal(0, declared);
            Assert.True(rig.Rig.Client.InRoom);
        }
        finally
        {
            LocalEvents.RaceWinnerDeclared -= count;
        }
    }

    /// <summary>The round flow on the game client (the master) with the relay, the status service and the arena's countdown.</summary>
    private sealed class FlowRig : IDisposable
    {
        /// <summary>
        /// Held in a field because Dispose must remove the very delegate the constructor added.
        /// </summary>
        private readonly Action _onRoundOver;
        private readonly InitialCountdownTimer _countdown;

        public FlowRig(GameMode mode, int others, string? otherName = null)
        {
            RelayRig.UseMode(mode);
            Rig.Add<PhotonEventRelay>("Relay");
            Rig.Add<PlayerStatusManager>("Status");
            Rig.Add<GameFlowManager>("Flow");
            _countdown = CountdownCanvas.Add(Rig.World.CreateObject("Controller"), ModeColors.MayhemRed);
            // The game client joins before the others and so becomes the master, which the tests
            // rely on when they expect it to decide the round.
            Rig.JoinGame();
            Rig.Client.NickName = "game";
            for (var i = 0; i < others; i++) Rig.JoinOther(otherName ?? $"p{i + 1}");
            // Every arena has loaded, as the handshake marks it.
            foreach (var client in new[] { Rig.Client }.Concat(Rig.Others)) Rig.SetOwn(client, (GameKeys.Player.HAS_LOADED, true));
            Rig.Settle();
            // Subscribed after the room has settled, so RoundsOver counts from a room that is full
            // and loaded.
            _onRoundOver = () => RoundsOver++;
            LocalEvents.RoundOver += _onRoundOver;
        }

        /// <summary>
        /// The initializer runs before the constructor body, which already adds components through
        /// Rig.
        /// </summary>
        public RelayRig Rig { get; } = new();

        public int RoundsOver { get; private set; }

        public int LocalActor => Rig.LocalActor;

        /// <summary>The master starts the countdown and it reaches "GO!".</summary>
        public void Go()
        {
            _countdown.SetStartTime();
            // The countdown expires about 3.25 seconds after its start time is set, so 3.5 seconds
            // pass it with a small margin.
            Rig.PumpFor(3.5);
        }

        public void Dispose()
        {
            // Removed before the world is torn down, so nothing raised during the tear-down can
            // change the count.
            LocalEvents.RoundOver -= _onRoundOver;
            Rig.Dispose();
        }
    }
}
