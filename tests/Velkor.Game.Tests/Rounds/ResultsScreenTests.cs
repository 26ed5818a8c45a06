/*
 * Plays matches to their end and checks what the results screen shows and when. In most tests a
 * ResultsRig runs the match: Go lets the countdown finish, then eliminations, finishes or room
 * properties end the round, while Run pumps frames and notes when parts of the screen first show
 * in full. Expected times are measured from the noted moment of the wreck, finish, round over or
 * button press, not from the start of the test. The name theory calls PlayerNames directly, and
 * the exit test uses a SceneRig because it follows a change of scene.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.UI;
using Velkor.Game.Tests.Core;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds;

public sealed class ResultsScreenTests
{
    /// <summary>
    /// Seconds allowed either way, because times are noted on stepped frames and not at the exact
    /// moment a part appears.
    /// </summary>
    private const double Tolerance = 0.05;
    private static readonly string[] ExitAlone = ["Exit"];
    /// <summary>
    /// The order matters: it is compared with Offered, which lists buttons as they are found among
    /// the set's children.
    /// </summary>
    private static readonly string[] ExitAndSpectate = ["Spectate", "Exit"];

    /// <summary>A profile that never chose a car publishes no vehicle and drives the arena's default one.</summary>
    [Fact]
    public void Without_a_published_vehicle_the_card_shows_the_default_vehicle_that_was_spawned()
    {
        using var rig = new ResultsRig(GameMode.Mayhem, others: 2);
        var spawn = rig.Rig.Add<SpawnManager>("Spawn");
        spawn.autoSpawn = false;
        spawn.defaultVehicle = VehicleCatalogue.DefaultVehicle;
        // Replaces the "Vehicle_Dune" that the rig's constructor publishes for every client, so it
        // must follow construction and come before the wreck.
        rig.Rig.SetOwn(rig.Rig.Client, (GameKeys.Player.PLAYER_VEHICLE_NAME, ""));
        rig.Go();

        rig.Eliminate(0, thenRun: 4.5);

        Assert.Equal(VehicleCatalogue.DefaultVehicle.multiplayerPrefabName, rig.Summary.LastVehicleName);
        Assert.Equal(VehicleCatalogue.DefaultVehicle.vehicleName, rig.Results.lastVehicleName.Text);
    }

    /// <summary>
    /// Of four players, index 1 goes first and the local player second, which leaves two alive and
    /// gives place 3/4. The round ends only when index 2 goes too, leaving p3 as the winner.
    /// </summary>
    [Fact]
    public void A_wreck_brings_the_results_on_their_schedule_and_the_round_over_only_changes_the_buttons_and_the_line()
    {
        using var rig = new ResultsRig(GameMode.Mayhem, others: 3);
        rig.Go();
        rig.Eliminate(1);
        // Stops just short of the 0.2 s at which the canvas is due, to show that it does not come
        // up early.
        var died = rig.Eliminate(0, thenRun: 0.19);
        Assert.False(rig.Results.endGameCanvas.Owner.ActiveSelf);

        rig.Run(4.5);

        // The count-up starts as the credits card is in, and its eased integer reaches the last value a little before its 0.5 s.
        (string What, double After)[] schedule =
        [
            ("shown", 0.2), ("background", 0.4), ("first page", 0.6), ("slid", 2.35),
            ("stats", 2.8), ("earned", 3.35), ("counting", 3.37), ("reward", 3.8), ("buttons", 3.9),
        ];
        // Names are compared in order, so a missing part fails, and so does an extra one such as
        // "observer".
        Assert.Equal(schedule.Select(s => s.What), rig.Shown.Select(s => s.What));
        foreach (var (what, after) in schedule) Assert.InRange(rig.TimeOf(what) - died, after - Tolerance, after + Tolerance);
        var r = rig.Results;
        Assert.Equal((EndGameResultsSequence.EliminatedText, "3/4", "Dune", rig.Summary.AliveDuration, "150"),
            (r.endGameStatus.Text, r.totalPlace.Text, r.lastVehicleName.Text, r.aliveDuration.Text, r.totalReward.Text));
        Assert.Equal(ExitAndSpectate, rig.Offered());
        Assert.Equal([false], rig.HudToggles);
        Assert.Equal("", r.matchResult.Text);

        rig.Eliminate(2, thenRun: 1);

        Assert.Single(rig.RoundsOver);
        Assert.Equal(ExitAlone, rig.Offered());
        Assert.Equal(EndGameResultsSequence.DefeatText, r.matchResult.Text);
        Assert.Equal("p3" + EndGameResultsSequence.LastManStandingSuffix, r.winnerPlayerName.Text);
        // At most a second has passed since the round over, while a replayed entrance would need
        // 2.35 s to reach the slid position. Finding the page there shows that it stayed in place.
        Assert.Equal((1f, EndGameResultsSequence.ResultPageSlideOffsetY, "150"),
            (ResultsRig.Alpha(r.firstResultPage), r.firstResultPage.AnchoredPosition.Y, r.totalReward.Text));
        Assert.False(r.endGamePage.Owner.ActiveSelf);
    }

    /// <summary>
    /// The local player is never eliminated here, so the results are timed from the round over. The
    /// 4.5 s run leaves room for the buttons, due 3.9 s after it.
    /// </summary>
    [Fact]
    public void The_winner_sees_victory_at_the_round_over_with_the_exit_alone()
    {
        using var rig = new ResultsRig(GameMode.Mayhem, others: 2);
        rig.Go();
        rig.Eliminate(1);
        rig.Eliminate(2, thenRun: 4.5);

        var r = rig.Results;
        Assert.Equal((EndGameResultsSequence.VictoryText, "1/3", "800"), (r.endGameStatus.Text, r.totalPlace.Text, r.totalReward.Text));
        Assert.Equal(ExitAlone, rig.Offered());
        Assert.Equal("game" + EndGameResultsSequence.LastManStandingSuffix, r.winnerPlayerName.Text);
        // The victory already stands in endGameStatus, so the separate line that tells an
        // eliminated player of defeat stays empty.
        Assert.Equal("", r.matchResult.Text);
        Assert.True(rig.TimeOf("buttons") - rig.RoundsOver.Single().At is > 3.9 - Tolerance and < 3.9 + Tolerance);
    }

    [Fact]
    public void Spectating_swaps_the_results_for_the_observer_page_and_the_round_over_brings_the_end_game_page()
    {
        using var rig = new ResultsRig(GameMode.Mayhem, others: 3);
        using var log = LogCapture.Start();
        rig.Go();
        rig.Eliminate(1);
        // The run outlasts the 3.9 s the buttons need, so Spectate is fully shown before it is
        // pressed.
        rig.Eliminate(0, thenRun: 4.5);

        Assert.True(rig.Screen.Spectate.Press());
        var chosen = rig.Now;
        rig.Run(1.2);

        var r = rig.Results;
        Assert.Equal(1, rig.SpectateChoices);
        // The results hid the HUD when they came up, and choosing to spectate asks for it back.
        Assert.Equal([false, true], rig.HudToggles);
        Assert.InRange(rig.TimeOf("observer") - chosen, 0.95 - Tolerance, 0.95 + Tolerance);
        Assert.Contains(log.Entries, e => e.Message == "Entered observer mode");
        Assert.All(new[] { r.firstResultPage, r.background, r.gameStats, r.totalEarned, r.buttons }, p => Assert.False(p.Owner.ActiveSelf));
        Assert.True(r.observerPage.Owner.ActiveSelf);

        rig.Eliminate(2, thenRun: 1.5);

        var over = rig.RoundsOver.Single().At;
        Assert.InRange(rig.TimeOf("end game") - over, 0.8 - Tolerance, 0.8 + Tolerance);
        Assert.False(r.observerPage.Owner.ActiveSelf);
        Assert.Equal(EndGameResultsSequence.DefeatText, r.matchResult.Text);
        Assert.True(r.ExitButtons[2]!.IsInteractable());
        Assert.Equal((true, false), (r.exitOnly.Owner.ActiveSelf, r.exitAndSpectate.Owner.ActiveSelf));
    }

    [Fact]
    public void A_round_over_just_after_the_finish_does_not_hand_its_exit_only_set_to_the_finish()
    {
        using var rig = new ResultsRig(GameMode.FaceToFace, others: 2);
        rig.Go();
        var client = rig.Rig.Client;
        // Written directly instead of through Finish, which runs half a second and would step past
        // the 0.2 s window the round over has to hit.
        client.SetPlayerProperties(client.LocalPlayer.ActorNumber, new PropertyTable { [GameKeys.Player.FACETOFACE_MODE_PASSED] = true });
        // Seeded with what is offered before the results, then extended only on a change, so the
        // later entries are the moments when a set was swapped.
        var offered = new List<(double At, string[] Buttons)> { (rig.Now, rig.Offered()) };
        // A hundred turns of 0.02 s make 2 s; by turn 5, 0.1 s has run since the finish.
        for (var i = 0; i < 100; i++)
        {
            // The race clock runs out a moment after the finish, before its results are up.
            if (i == 5) client.SetRoomProperties(new PropertyTable { [GameKeys.Room.FACETOFACE_TIMER_EXPIRED] = true });
            rig.Run(0.02);
            if (!offered[^1].Buttons.SequenceEqual(rig.Offered())) offered.Add((rig.Now, rig.Offered()));
        }
        var finished = rig.Finishes.Single().At;
        var over = rig.RoundsOver.Single().At;
        // Guards the premise: outside this range the round over would no longer fall between the
        // finish and its results, and the checks below would prove nothing.
        Assert.InRange(over - finished, 0.01, 0.19);

        // The set is chosen when the finish's sequence runs, then again by the round over's.
        Assert.Equal([ExitAndSpectate, ExitAlone], offered.Skip(1).Select(o => o.Buttons));
        Assert.InRange(offered[1].At - finished, 0.2 - Tolerance, 0.2 + Tolerance);
        Assert.InRange(offered[2].At - over, 0.2 - Tolerance, 0.2 + Tolerance);
        Assert.Equal(EndGameResultsSequence.FinishedText, rig.Results.endGameStatus.Text);
    }

    /// <summary>The racer who crosses the line first is named on the others' screens for five seconds, never on its own.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_race_winner_banner_shows_for_five_seconds_on_the_other_racers_screens(int firstAcross, bool shown)
    {
        using var rig = new ResultsRig(GameMode.FaceToFace, 2, "Ghost_12");
        rig.Go();
        rig.Rig.SetOwn(rig.Clients[firstAcross], (GameKeys.Player.FACETOFACE_MODE_PASSED, true));
        // Throws if a winner was declared twice. When the local player is first nobody is declared
        // and this is 0, which goes unused because no visible frame is expected.
        var declared = rig.WinnerDeclaredAt.SingleOrDefault();
        var r = rig.Results;
        var canvas = r.raceWinnerDeclaredCanvas!.Owner;
        var visible = new List<double>();
        for (var i = 0; i < 300; i++)
        {
            rig.Run(0.02);
            // Full alpha leaves out the fades, so a five-second banner counts as visible from
            // about 0.2 s to 4.8 s. The loop covers 6 s, enough to see it close.
            if (canvas.ActiveSelf && ResultsRig.Alpha(r.raceWinnerDeclaredPage!) == 1) visible.Add(rig.Now - declared);
        }

        Assert.False(canvas.ActiveSelf);
        if (!shown)
        {
            Assert.Empty(visible);
            return;
        }
        Assert.Equal("Ghost_12", r.raceWinnerDeclaredName!.Text);
        Assert.InRange(visible[0], 0.2 - Tolerance, 0.2 + Tolerance);
        Assert.InRange(visible[^1], 4.8 - Tolerance, 4.8 + Tolerance);
    }

    /// <summary>
    /// The winner line at the game end, for a winner named <paramref name="winnerName"/> (player 1):
    /// "win" has player 1 outlast or outrun everyone; "none" ends the round with nobody named.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Mayhem, "<b>Boss</b>", "win", "<b>Boss</b> is the last man standing.")]
    [InlineData(GameMode.FaceToFace, "Speedy_Gonzales_The_3rd", "win", "Speedy_Gonzales_... has won the race.")]
    [InlineData(GameMode.FaceToFace, "p1", "none", "No One Finished")]
    [InlineData(GameMode.Mayhem, "p1", "none", "No One Survived")]
    public void The_winner_line_shows_the_name_as_typed_cut_to_length_or_says_nobody_won(GameMode mode, string winnerName, string ending, string line)
    {
        using var rig = new ResultsRig(mode, 2, winnerName);
        rig.Go();
        // "none" ends the round by room property with nobody out or across the line. Otherwise
        // player 1 wins, either by surviving 0 and 2 or by finishing ahead of them.
        if (ending == "none")
            rig.Rig.Client.SetRoomProperties(new PropertyTable { [GameKeys.Room.CURRENT_GAME_ENDED] = true });
        else if (mode == GameMode.Mayhem)
            foreach (var loser in new[] { 0, 2 }) rig.Eliminate(loser);
        else
            foreach (var racer in new[] { 1, 0, 2 }) rig.Finish(racer);
        rig.Run(0.5);

        var label = rig.Results.winnerPlayerName;
        // With rich text off, tags are shown as typed. "Speedy_Gonzales_" is exactly sixteen
        // characters, so the dots follow its last underscore.
        Assert.False(label.RichText);
        Assert.Equal(line, label.VisibleText);
    }

    /// <summary>
    /// Seventeen letters lose the last one and gain dots. The accented name stays whole although it
    /// takes more than sixteen bytes in UTF-8, so the limit counts characters.
    /// </summary>
    [Theory]
    [InlineData("Nova_77", "Nova_77")]
    [InlineData("line\nbreak\t", "linebreak")]
    [InlineData("ABCDEFGHIJKLMNOPQ", "ABCDEFGHIJKLMNOP...")]
    [InlineData("ÉéÉéÉéÉéÉéÉéÉéÉé", "ÉéÉéÉéÉéÉéÉéÉéÉé")]
    [InlineData("", "")]
    public void A_name_from_another_client_loses_its_control_characters_and_is_cut_after_sixteen(string name, string shown) =>
        Assert.Equal(shown, PlayerNames.ForDisplay(name));

    [Fact]
    public void The_exit_button_takes_the_player_back_to_the_main_menu()
    {
        using var rig = new SceneRig();
        rig.Start();
        rig.Relay.OnConnectedToMaster();
        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        rig.RunWhile(() => rig.Completed == 0);
        // Clears what loading the arena recorded, so that the mode change checked at the end comes
        // from the exit button.
        rig.ResetCounts();
        var results = rig.World.FindFirst<EndGameResultsSequence>()!;
        LocalEvents.RaiseRoundOver();
        // Four seconds outlast the 3.9 s the buttons take to come in after a round over.
        rig.RunFor(4);

        Assert.True(results.ExitButtons[0]!.Press());
        rig.RunFor(0.1);

        Assert.Equal([GameMode.MainMenu], rig.ModeChanges);
    }
}
