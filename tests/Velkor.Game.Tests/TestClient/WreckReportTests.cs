/*
 * Marks two players as eliminated, one remote and one local, and checks that WreckObserver writes
 * one wreck line for each and an explosion line for the local one.
 */
using Velkor.Game.Tests.Vehicles;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class WreckReportTests
{
    [Fact]
    public void Each_wreck_and_each_explosion_heard_are_reported_once_with_the_players_actor()
    {
        using var rig = new VehicleRig();
        rig.AddWreckManager();
        var lines = new ReportedLines();
        rig.Rig.Add<WreckObserver>("Probe").ReportTo(lines.Writer);
        var others = rig.FillRoom(2);
        rig.SpawnOwn();
        rig.SpawnOf(others[0]);

        // Settling between the two eliminations fixes the order of the wreck lines, which the
        // comparison below depends on.
        rig.Status.SetPlayerGameKeys(others[0].LocalPlayer.ActorNumber, (GameKeys.Player.ELIMINATED, true));
        rig.Rig.Settle();
        rig.Status.SetPlayerGameKeys(rig.LocalActor, (GameKeys.Player.ELIMINATED, true));
        rig.Rig.PumpFor(1);

        var reported = lines.Read().Select(m => $"{m.Event} {m.Actor}");
        Assert.Equal([$"wreck {others[0].LocalPlayer.ActorNumber}", $"wreck {rig.LocalActor}", $"explosion_sound {rig.LocalActor}"], reported);
    }
}
