/*
 * Checks what the local player is shown and paid when a round ends: place, reward, trophy and time
 * alive. The battle and race tests play a scripted round on a ResultsRig until it ends, then hand
 * over to AssertPaid, which compares the summary, the wallet and the stored balance. The ranking
 * test skips the round: Mark writes player properties directly and a raised round over triggers
 * the computation. The log capture must start before the round does, because AssertPaid also reads
 * the no-reward message from it.
 */
using System.Globalization;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds;

public sealed class MatchSummaryTests
{
    /// <summary>
    /// Expected in the log just for places beyond 5. A DNF has place 0, so it must not produce this
    /// message.
    /// </summary>
    private const string NoReward = "Player finished #{0}, no reward.";

    /// <summary>
    /// A battle round played out: in <paramref name="steps"/> "n" wrecks player n (0 is the local
    /// player) and "Ln" takes player n out of the room; the round then runs to its end.
    /// </summary>
    [Theory]
    [InlineData(6, "1 0", "5/6", 5, 50)]
    [InlineData(6, "1 2 3 4 5", "1/6", 1, 800)]
    [InlineData(3, "2 0", "2/3", 2, 400)]
    [InlineData(7, "0", "7/7", 7, 0)]
    [InlineData(4, "L3 2 0", "2/4", 2, 400)]
    [InlineData(4, "L1 L2 3", "1/4", 1, 800)]
    public void A_battle_ranks_the_living_first_then_the_later_deaths_and_pays_the_place_once(
        int players, string steps, string place, int placeInt, int credits)
    {
        // The rig takes the number of other players, so index 0 is the local player and the others
        // run from 1 to players - 1.
        using var rig = new ResultsRig(GameMode.Mayhem, players - 1);
        using var log = LogCapture.Start();
        rig.Go();
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith('L')) Leave(rig, int.Parse(step[1..], CultureInfo.InvariantCulture));
            else rig.Eliminate(int.Parse(step, CultureInfo.InvariantCulture));
        }
        var left = steps.Split(' ').Where(s => s.StartsWith('L')).Select(s => int.Parse(s[1..], CultureInfo.InvariantCulture)).ToHashSet();
        // Wrecks the remaining players from the highest index down until the round ends, sparing
        // the local player and those who left or are already out. With six players and "1 0",
        // players 5, 4 and 3 go and 2 survives; four outlasted the local player, so the place is
        // 5/6.
        for (var i = players - 1; i > 0 && rig.RoundsOver.Count == 0; i--)
            if (!left.Contains(i) && rig.Clients[i].LocalPlayer.CustomProperties[GameKeys.Player.ELIMINATED] is not true) rig.Eliminate(i);

        Assert.Single(rig.RoundsOver);
        AssertPaid(rig, place, placeInt, credits, log);
    }

    /// <summary>
    /// A race: players cross the line in the order of <paramref name="finishers"/> (0 is the local
    /// player); when someone is still out there at the end, the race clock runs out.
    /// </summary>
    [Theory]
    [InlineData(8, "1 2 0", "3/8", 3, 150)]
    [InlineData(8, "1 2 3 4 5 0", "6/8", 6, 0)]
    [InlineData(3, "1 2", "DNF", 0, 0)]
    [InlineData(3, "0 1 2", "1/3", 1, 800)]
    [InlineData(2, "1 0", "2/2", 2, 400)]
    public void A_race_places_by_the_players_already_through_and_pays_finishers_once(
        int players, string finishers, string place, int placeInt, int credits)
    {
        using var rig = new ResultsRig(GameMode.FaceToFace, players - 1);
        using var log = LogCapture.Start();
        rig.Go();
        foreach (var index in finishers.Split(' ')) rig.Finish(int.Parse(index, CultureInfo.InvariantCulture));
        // A round in which all racers finish has already ended, and running out the clock as well
        // would spoil the check for a single round over. With "1 2" the local player is still
        // driving when time runs out, which gives DNF.
        if (rig.RoundsOver.Count == 0) rig.RaceTimeUp();

        Assert.Single(rig.RoundsOver);
        AssertPaid(rig, place, placeInt, credits, log);
    }

    [Fact]
    public void The_last_racer_finishing_as_the_round_ends_in_the_same_frame_is_paid_once()
    {
        using var rig = new ResultsRig(GameMode.FaceToFace, others: 1);
        var changes = new List<int>();
        // Records each balance the service announces, so a second payment would show up as a
        // second entry even if the final balance looked right.
        CurrencyService.Instance.OnCurrencyBalanceChanged += changes.Add;
        rig.Go();
        rig.Finish(1);

        // This finish also completes the field, so the finish and the round over both reach the
        // summary, and just one of them may pay the 400 for second place.
        rig.Finish(0);

        Assert.Equal(rig.Finishes, rig.RoundsOver);
        Assert.Equal([ResultsRig.StartCredits + 400], changes);
        Assert.Equal((ResultsRig.StartCredits + 400, ResultsRig.StartTrophies), rig.Stored);
        Assert.Equal(true, rig.Rig.Client.LocalPlayer.CustomProperties[GameKeys.Player.REWARD_GIVEN]);
        // The method group makes a new delegate here, but delegates with the same target and
        // method compare equal, so this removes the handler added above.
        CurrencyService.Instance.OnCurrencyBalanceChanged -= changes.Add;
    }

    /// <summary>
    /// The ranking with odd death times, read at a round over that no countdown preceded (so the
    /// total is the room's count): "a" alive, "e" eliminated without a death time, "d:x" a double
    /// death time, "s:x" a death time that is text. Non-finite and non-double times read as 0.
    /// </summary>
    [Theory]
    [InlineData("d:50", "d:40", "d:60", "2/3")]
    [InlineData("d:NaN", "d:10", "d:20", "3/3")]
    [InlineData("d:Inf", "d:10", "a", "3/3")]
    [InlineData("d:-5", "s:12", "a", "3/3")]
    [InlineData("e", "d:3", "a", "3/3")]
    [InlineData("d:7", "d:7", "d:7", "1/3")]
    public void Death_times_sort_in_one_total_order(string local, string first, string second, string place)
    {
        using var rig = new ResultsRig(GameMode.Mayhem, others: 2);
        string[] states = [local, first, second];
        // A death time alone, without the eliminated flag, is enough to rank a player below the
        // living. Later deaths rank higher: 50 against 40 and 60 gives 2/3. A time of -5 still
        // sorts below the 0 that a text time is read as.
        for (var i = 0; i < states.Length; i++) Mark(rig, i, states[i]);

        LocalEvents.RaiseRoundOver();

        Assert.Equal(place, rig.Summary.TotalPlace);
        // The round was never started, so there is no start to measure a time from.
        Assert.Equal(MatchSummaryManager.NoTime, rig.Summary.AliveDuration);
    }

    [Fact]
    public void The_time_runs_from_go_to_the_first_computation_and_then_stands()
    {
        using var rig = new ResultsRig(GameMode.Mayhem, others: 2);
        rig.Go();
        rig.Run(12.3);
        rig.Eliminate(0);
        var atDeath = rig.Summary.AliveDuration;

        // Leaves one player alive and so ends the round, which gives the summary a second occasion
        // to compute the time.
        rig.Eliminate(2);

        Assert.Single(rig.RoundsOver);
        Assert.Equal(atDeath, rig.Summary.AliveDuration);
        // Cuts the leading "00:" and the closing "s", so "00:12.34s" would be parsed as 12.34.
        var seconds = double.Parse(atDeath[3..^1], CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 12.3, 12.9);
        Assert.StartsWith("00:", atDeath);
    }

    /// <summary>
    /// Rounding would turn 83.456 into 23.46 seconds and 59.999 into 60.00, hence the cut. Minutes
    /// do not roll over into hours: 3725.5 is 62 minutes and 5.5 seconds.
    /// </summary>
    [Theory]
    [InlineData(83.456f, "01:23.45s")]
    [InlineData(0f, "00:00.00s")]
    [InlineData(59.999f, "00:59.99s")]
    [InlineData(3725.5f, "62:05.50s")]
    public void A_duration_shows_minutes_seconds_and_hundredths_cut_toward_zero(float seconds, string expected) =>
        Assert.Equal(expected, MatchSummaryManager.FormatDuration(seconds));

    private static void AssertPaid(ResultsRig rig, string place, int placeInt, int credits, LogCapture log)
    {
        var summary = rig.Summary;
        Assert.Equal((place, placeInt, credits), (summary.TotalPlace, summary.PlaceInt, summary.EarnedThisMatch));
        Assert.Equal("Vehicle_Dune", summary.LastVehicleName);
        // The trophy goes to first place only; a DNF, with place 0, earns neither trophy nor
        // credits.
        var expected = (ResultsRig.StartCredits + credits, ResultsRig.StartTrophies + (placeInt == 1 ? 1 : 0));
        Assert.Equal(expected, rig.Wallet);
        Assert.Equal(expected, rig.Stored);
        // Distinct lets the same message be logged more than once; what counts is that no other
        // place is named.
        var noReward = log.Entries.Where(e => e.Message.StartsWith("Player finished #", StringComparison.Ordinal)).Select(e => e.Message).Distinct();
        Assert.Equal(placeInt > 5 ? [string.Format(CultureInfo.InvariantCulture, NoReward, placeInt)] : [], noReward);
    }

    private static void Leave(ResultsRig rig, int index)
    {
        // The time run afterwards lets the departure take effect before the next step of the
        // round.
        rig.Clients[index].LeaveRoom();
        rig.Run(0.5);
    }

    private static void Mark(ResultsRig rig, int index, string state)
    {
        var client = rig.Clients[index];
        if (state == "a") return;
        if (state == "e")
        {
            // Sets the flag without a death time, which the ranking must then read as 0.
            rig.Rig.SetOwn(client, (GameKeys.Player.ELIMINATED, true));
            return;
        }
        // Expects a prefix of two characters. "NaN" parses under the invariant culture but "Inf"
        // does not, so infinity has a case of its own.
        object time = state[..2] == "s:" ? state[2..]
            : state[2..] == "Inf" ? double.PositiveInfinity
            : double.Parse(state[2..], CultureInfo.InvariantCulture);
        rig.Rig.SetOwn(client, (GameKeys.Player.DEATH_TIME, time));
    }
}
