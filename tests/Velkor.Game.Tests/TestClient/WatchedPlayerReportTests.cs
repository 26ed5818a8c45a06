/*
 * Checks the client option that lists observer steps and the component that reports which player a
 * spectator watches. The option is tested through the parser alone. The other tests let
 * WatchedPlayerReport follow a writer and a list of steps on an ObserverRig, and enter spectating
 * only afterwards. Lines turns the milestones read back into text, so that their order and content
 * are compared together.
 */
using Velkor.Engine.UI;
using Velkor.Game.Tests.Rounds;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class WatchedPlayerReportTests
{
    [Fact]
    public void The_observer_steps_are_read_in_order_and_anything_else_is_refused()
    {
        var options = ClientOptionsParser.Parse(["--server", "127.0.0.1:5055", "--observer-steps", "next,previous,next"], out var error)!;
        Assert.Null(error);
        Assert.Equal([ObserverStep.Next, ObserverStep.Previous, ObserverStep.Next], options.ObserverSteps);

        Assert.Empty(ClientOptionsParser.Parse(["--server", "127.0.0.1:5055"], out _)!.ObserverSteps);
        Assert.Null(ClientOptionsParser.Parse(["--server", "127.0.0.1:5055", "--observer-steps", "next,back"], out error));
        Assert.Contains("--observer-steps: 'next,back' is not a valid value", error);
    }

    [Fact]
    public void A_spectator_reports_each_watched_player_and_steps_through_the_page_a_second_apart()
    {
        using var rig = new ObserverRig(players: 7, localActor: 3);
        foreach (var actor in new[] { 2, 3, 5, 7 }) rig.Spawn(actor);
        var lines = new ReportedLines();
        rig.World.CreateObject("Probe").AddComponent<WatchedPlayerReport>()
            .Follow(lines.Writer, [ObserverStep.Next, ObserverStep.Previous, ObserverStep.Previous]);
        rig.Run(0.5);
        Assert.Empty(lines.Read());

        rig.Enter();
        rig.Run(0.9);
        Assert.Equal(["spectating 2"], Lines(lines));
        // About 4.4 s after entering, all three steps have been pressed. Next goes from 2 to 5,
        // because 3 is the local actor and 4 has no vehicle; the second previous wraps from 2
        // round to 7.
        rig.Run(3.5);

        Assert.Equal(["spectating 2", "spectator_step next", "spectating 5", "spectator_step previous", "spectating 2", "spectator_step previous", "spectating 7"], Lines(lines));
        rig.AssertWatching(7);
    }

    [Fact]
    public void A_spectator_presses_nothing_while_the_page_is_transparent()
    {
        using var rig = new ObserverRig(players: 4, localActor: 1);
        foreach (var actor in new[] { 2, 3, 4 }) rig.Spawn(actor);
        // The spectator camera goes on by itself after the wreck; the page shows once spectating is chosen.
        var page = rig.Spectator.Page.Owner.AddComponent<CanvasGroup>();
        page.Alpha = 0;
        var lines = new ReportedLines();
        rig.World.CreateObject("Probe").AddComponent<WatchedPlayerReport>().Follow(lines.Writer, [ObserverStep.Next]);
        rig.Enter();
        rig.Run(3);
        Assert.Equal(["spectating 2"], Lines(lines));

        // The second of waiting has passed while the page was transparent, so half a second is
        // enough here; a wait that began only now would leave the step unpressed.
        page.Alpha = 1;
        rig.Run(0.5);
        Assert.Equal(["spectating 2", "spectator_step next", "spectating 3"], Lines(lines));
    }

    private static List<string> Lines(ReportedLines lines) =>
        [.. lines.Read().Select(m => m.Event == Milestone.Spectating ? $"{m.Event} {m.Actor}" : $"{m.Event} {m.Message}")];
}
