/*
 * Sends a heal point's use event from another player and checks that the watcher reports the point
 * hidden and then shown again.
 */
using Velkor.Engine;
using Velkor.Game.Tests.Vehicles;
using Velkor.Net;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

public sealed class HealPointReportTests
{
    [Fact]
    public void A_heal_point_is_reported_by_its_number_as_it_goes_away_and_comes_back_at_shared_times()
    {
        using var rig = new VehicleRig();
        var other = rig.FillRoom(1)[0];
        HealPoints.Add(rig.World, [new(0, 0, 20), new(20, 0, 0)]);
        var lines = new ReportedLines();
        rig.World.CreateObject("Probe").AddComponent<HealPointWatcher>().ReportTo(lines.Writer);
        rig.Rig.Pump();
        var car = rig.SpawnViewOf(other);
        var start = rig.Rig.Client.ServerTime;

        // Names point 1, the second one added, and a time 2 s ahead; the two reports must lie
        // about that far apart, and the 3 s pumped leave room for both.
        other.RaiseEvent(GameKeys.Events.HEALPOINT_USED_EVENT_CODE, new object[] { 1, start + 2, car }, EventReceivers.All);
        rig.Rig.PumpFor(3);

        var reports = lines.Read();
        Assert.Equal([(1, false), (1, true)], reports.Select(r => (r.Point!.Value, r.Shown!.Value)));
        Assert.InRange(reports[1].Time!.Value - reports[0].Time!.Value, 1.8, 2.1);
    }
}
