/*
 * Writes player properties from several clients in one room and checks that the observer reports
 * each player whose ELIMINATED key turns true, the own one included.
 */
using Velkor.Game.Tests.Core;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class EliminationReportTests
{
    [Fact]
    public void A_player_marked_eliminated_is_reported_once_whoever_it_is()
    {
        using var rig = new RelayRig();
        var lines = new ReportedLines();
        rig.Add<MilestoneObserver>("Probe").ReportTo(lines.Writer);
        rig.JoinGame();
        var loser = rig.JoinOther("loser");
        var survivor = rig.JoinOther("survivor");
        rig.Settle();

        // Only two of these four writes may give a line: the survivor's flag is false, and the
        // loser's second write changes nothing but the death time.
        rig.SetOwn(loser, (GameKeys.Player.ELIMINATED, true), (GameKeys.Player.DEATH_TIME, 12.5));
        rig.SetOwn(survivor, (GameKeys.Player.ELIMINATED, false));
        rig.SetOwn(loser, (GameKeys.Player.DEATH_TIME, 13.0));
        rig.SetOwn(rig.Client, (GameKeys.Player.ELIMINATED, true));

        var eliminated = lines.Read()
            .Where(m => m.Event == Milestone.PlayerEliminated)
            .Select(m => m.Actor);
        Assert.Equal([loser.LocalPlayer.ActorNumber, rig.LocalActor], eliminated);
    }
}
