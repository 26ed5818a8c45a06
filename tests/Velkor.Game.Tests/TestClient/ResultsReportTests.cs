/*
 * Plays the end of a round through the results pages and checks what the observer reports when it
 * is told to spectate or to exit. The observer presses the buttons itself, so the tests only cause
 * eliminations or the round's end and let time run. The report is then compared with the wallet,
 * the pages and the clicks counted on the way.
 */
using Velkor.Game.Tests.Core;
using Velkor.Game.Tests.Rounds;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class ResultsReportTests
{
    // In an arena the wreck turns the spectator camera on by itself 2 s after the death, its page
    // still transparent: the first page is still the one up, and spectating is still to choose.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spectating_client_reports_its_place_its_reward_and_each_page_and_leaves_from_the_end_game_page(bool cameraGoesOnAfterWreck)
    {
        using var rig = new ResultsRig(GameMode.Mayhem, others: 3);
        var lines = new ReportedLines();
        rig.Rig.Add<ResultsObserver>("Probe").Follow(lines.Writer, ResultsChoice.Spectate);
        var exits = 0;
        // Counts clicks on the third page's exit button only, so leaving from an earlier page
        // would keep the count at zero.
        rig.Results.ExitButtons[2]!.Clicked.AddListener(() => exits++);
        rig.Go();
        rig.Eliminate(1);
        // One of four players is already out when this one goes, which makes the place 3 of 4.
        rig.Eliminate(0, thenRun: 2);
        if (cameraGoesOnAfterWreck) LocalEvents.RaiseEnterObserverMode();
        rig.Run(3);
        rig.Eliminate(2, thenRun: 2);

        var report = lines.Read();
        var place = report.Single(m => m.Event == Milestone.Place);
        Assert.Equal((3, "3/4", rig.Summary.AliveDuration), (place.PlaceNumber, place.PlaceText, place.Duration));
        var reward = report.Single(m => m.Event == Milestone.Reward);
        // The reward of 150 goes to the credits alone; the trophies are the same before and after.
        Assert.Equal((150, ResultsRig.StartCredits, ResultsRig.StartCredits + 150, ResultsRig.StartTrophies, ResultsRig.StartTrophies),
            (reward.Earned, reward.CreditsBefore, reward.CreditsAfter, reward.TrophiesBefore, reward.TrophiesAfter));
        var pages = report.Where(m => m.Event == Milestone.ResultsShown).Select(m => $"{m.Page}:{string.Join(",", m.Buttons!)}");
        Assert.Equal(["results:spectate,exit", "observer:previous,next,exit", "end_game:exit"], pages);
        // The camera turning on by itself must not count as the choice, so there is exactly one in
        // both cases.
        Assert.Equal(1, rig.SpectateChoices);
        Assert.Equal(1, exits);
    }

    [Fact]
    public void A_client_that_exits_reports_its_return_to_the_menu_with_the_wallet()
    {
        using var rig = new SceneRig();
        rig.Start();
        var lines = new ReportedLines();
        rig.World.CreateObject("Probe").AddComponent<ResultsObserver>().Follow(lines.Writer, ResultsChoice.Exit);
        rig.Relay.OnConnectedToMaster();
        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        // The round may end only once the scene has finished loading, so the test waits for the
        // completion count to leave zero.
        rig.RunWhile(() => rig.Completed == 0);
        LocalEvents.RaiseRoundOver();
        rig.RunFor(5);

        var report = lines.Read();
        Assert.Equal([Milestone.Place, Milestone.Reward, Milestone.ResultsShown, Milestone.ExitToMenu], report.Select(m => m.Event));
        var exit = report[^1];
        // The exit line names the page it left from, and its wallet shows no change between before
        // and after.
        Assert.Equal(("results", 0, 0), (exit.Page, exit.CreditsAfter - exit.CreditsBefore, exit.TrophiesAfter - exit.TrophiesBefore));
        Assert.Equal(GameMode.MainMenu, GameModeManager.CurrentSceneMode?.modeType);
    }
}
