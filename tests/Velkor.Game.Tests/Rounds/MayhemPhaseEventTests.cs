/*
 * Runs a Mayhem round with shortened phases and records each PhaseEntered call, to check the
 * order, the scheduled times and that a phase's own actions come before its announcement.
 */
using Velkor.Game.Tests.Core;

namespace Velkor.Game.Tests.Rounds;

public sealed class MayhemPhaseEventTests
{
    [Fact]
    public void Each_phase_is_announced_once_with_its_scheduled_time_after_its_entry_actions()
    {
        using var rig = new RelayRig();
        rig.JoinGame();
        var core = MayhemArena.Start(rig, design: c =>
        {
            c._freePhaseSeconds = 1;
            c._spawnPhaseSeconds = 0.5f;
        });
        var zone = core._suddenDeathZone!;
        var entered = new List<(MayhemCore.PhaseState Phase, double Time, bool ZoneShown)>();
        // Reads the zone's state inside the handler, because afterwards it would be visible for
        // all three entries.
        core.PhaseEntered += (phase, time) => entered.Add((phase, time, zone.ActiveSelf));
        rig.Settle();

        core.StartGame();
        rig.PumpFor(2);

        var start = core.NetworkStart;
        Assert.Equal(
        [
            (MayhemCore.PhaseState.Free, start, false),
            (MayhemCore.PhaseState.Spawn, start + 1, true),
            (MayhemCore.PhaseState.Shrink, start + 1.5, true),
        ], entered);
    }
}
