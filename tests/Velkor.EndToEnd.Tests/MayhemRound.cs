using System.Globalization;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// A whole Mayhem round played by autopilots on shortened phases, and what every client that
/// saw it to the end must agree on.
/// </summary>
internal static class MayhemRound
{
    // The start's 7 s of invulnerability leave 3 s of ramming; the zone's phase gives a car the
    // time to get round a prop into the zone.
    public const double FreeSeconds = 10;
    public const double SpawnSeconds = 5;
    public const double ShrinkSeconds = 10;

    /// <summary>
    /// How far apart, in shared time, the clients may enter the same timed phase: each enters it
    /// in its first frame past the phase's time, and a loaded machine stalls a frame.
    /// </summary>
    public const double PhaseSpread = 0.25;

    /// <summary>
    /// How long the master's start call may take to reach every client, frames included: some
    /// 20 to 80 ms on a quiet machine, but a machine busy with other matches stalls a process
    /// for a few hundred.
    /// </summary>
    public const double StartCallTrip = 1.0;

    /// <summary>The leave follows the game end by 3 s of frame time; a frame or two more on a loaded machine.</summary>
    private const double LeaveDelay = 3;

    private const double LeaveSlack = 1.0;

    /// <summary>
    /// The leave is timed in frame time but measured in shared time, which the clock's
    /// corrections move by some tens of milliseconds meanwhile.
    /// </summary>
    private const double LeaveEarly = 0.2;

    /// <summary>From a fresh start to the leave after the round, on a loaded machine.</summary>
    public static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(120);

    private static readonly string[] Vehicles = ["Sprite", "Dune"];

    /// <summary>The test client's options for an autopilot that plays the round out and leaves with the room; every client gets the same timings.</summary>
    public static string[] Options(int player) => [.. PlayOptions(player, "mayhem", ShrinkSeconds), "--until-round-over"];

    /// <summary>
    /// The test client's options for an autopilot that plays the round with the phases shortened
    /// (the shrink lasting <paramref name="shrinkSeconds"/>); every client of a match must get the same.
    /// </summary>
    public static string[] PlayOptions(int player, string autopilot, double shrinkSeconds) =>
    [
        "--vehicle", Vehicles[player % Vehicles.Length],
        "--autopilot", autopilot,
        "--round-timings", string.Create(CultureInfo.InvariantCulture, $"free={FreeSeconds},spawn={SpawnSeconds},shrink={shrinkSeconds}"),
        "--check-cameras",
        // Past the round, on a loaded machine.
        "--timeout", ExitTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture),
    ];

    /// <summary>
    /// Every report saw the same round (see <see cref="AssertSameRound"/>) and left the room 3 s
    /// after the game end. Returns the winner's actor.
    /// </summary>
    public static int AssertAgreed(IReadOnlyList<RoundReport> reports)
    {
        var winner = AssertSameRound(reports);
        foreach (var report in reports)
            Assert.InRange(report.Single(Milestone.LeftRoom).Time!.Value - report.MasterWrite("GME_END").SeenAt!.Value, LeaveDelay - LeaveEarly, LeaveDelay + LeaveSlack);
        return winner;
    }

    /// <summary>
    /// Every report saw the same round: the same start, the same phases at the same times, and
    /// the same end (see <see cref="AssertSameEnd"/>). Returns the winner's actor.
    /// </summary>
    public static int AssertSameRound(IReadOnlyList<RoundReport> reports)
    {
        AssertPhases(reports, Assert.Single(reports.Select(r => r.RoundStart).Distinct()));
        return AssertSameEnd(reports);
    }

    /// <summary>
    /// Every report saw the round end alike: the same eliminations, one winner written by a
    /// master, the game end and the round's end, and one camera and one listener on throughout
    /// the arena. Returns the winner's actor.
    /// </summary>
    public static int AssertSameEnd(IReadOnlyList<RoundReport> reports)
    {
        var eliminations = reports[0].Eliminations.OrderBy(e => e.Actor).ToList();
        Assert.All(reports, r => Assert.Equal(eliminations, r.Eliminations.OrderBy(e => e.Actor)));
        Assert.Equal(eliminations.Count, eliminations.Select(e => e.Actor).Distinct().Count());

        var winner = reports[0].Winner;
        Assert.All(reports, r => Assert.Equal(winner, r.Winner));
        Assert.Equal("true", winner["GME_WIN"]);
        Assert.False(string.IsNullOrEmpty(winner["WIN_PLR_N"]));
        var winnerActor = int.Parse(winner["WIN_PLR_A"]!, CultureInfo.InvariantCulture);
        // The last one standing, or, when the last went out together, the one who went out last.
        var standing = reports.Select(r => r.Actor).Except(eliminations.Select(e => e.Actor)).ToList();
        if (standing.Count == 0) Assert.Equal(eliminations.MaxBy(e => e.DeathTime).Actor, winnerActor);
        else Assert.Contains(winnerActor, standing);

        foreach (var report in reports)
        {
            var gameEnd = report.MasterWrite("GME_END");
            Assert.Equal(report.Writes("GME_WIN").Single(w => w.ByMaster == true).Writer, gameEnd.Writer);
            var roundOver = report.Single(Milestone.RoundOver);
            Assert.True(roundOver.Time <= gameEnd.SeenAt + 0.001, $"actor {report.Actor}: round over at {roundOver.Time}, after the game end at {gameEnd.SeenAt}");
            AssertOneCameraAndListener(report);
        }
        return winnerActor;
    }

    /// <summary>The winner's vehicle is the one its client spawned.</summary>
    public static void AssertWinnerVehicle(IReadOnlyList<RoundReport> reports, int winnerActor)
    {
        var spawned = reports.Single(r => r.Actor == winnerActor).Single(Milestone.VehicleSpawned);
        Assert.Equal(spawned.Template, reports[0].Winner["WIN_PLR_VCL_N"]);
    }

    /// <summary>
    /// Each client enters the phases in order at the same scheduled shared times. The timed
    /// phases begin within <see cref="PhaseSpread"/> of each other everywhere; the first begins
    /// wherever the start call arrives, within <see cref="StartCallTrip"/> of the start. A round
    /// may end as a phase falls due (the cars left outside the safe zone go out as it starts
    /// shrinking): a client whose frame that news shares never enters that phase.
    /// </summary>
    private static void AssertPhases(IReadOnlyList<RoundReport> reports, double start)
    {
        double[] offsets = [0, FreeSeconds, FreeSeconds + SpawnSeconds];
        foreach (var report in reports)
        {
            var entered = report.Phases.Select(p => p.Phase).ToList();
            Assert.Equal(RoundReport.MayhemPhases.Take(entered.Count), entered);
            var roundOver = report.Single(Milestone.RoundOver).Time!.Value;
            for (var i = entered.Count; i < offsets.Length; i++)
                Assert.True(start + offsets[i] >= roundOver - PhaseSpread,
                    $"actor {report.Actor} never entered {RoundReport.MayhemPhases[i]}, due at {start + offsets[i]:0.000}, before its round over at {roundOver:0.000}");
        }
        for (var i = 0; i < offsets.Length; i++)
        {
            var entries = reports.Where(r => r.Phases.Count > i).Select(r => r.Phases[i]).ToList();
            if (entries.Count == 0) continue;
            Assert.All(entries, e => Assert.Equal(start + offsets[i], e.Time!.Value, 3));
            var seen = entries.Select(e => e.SeenAt!.Value).ToList();
            var what = $"{entries[0].Phase} scheduled at {entries[0].Time:0.000} s of shared time, entered at {string.Join(", ", seen.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)))}";
            if (i == 0) Assert.True(seen.Max() - start <= StartCallTrip, what);
            else Assert.True(seen.Max() - seen.Min() <= PhaseSpread, what);
        }
    }

    // The main menu's camera is not the round's business: the check starts with the arena. The
    // round is driven through a car's gameplay camera; a spectator may end on the arena's own
    // camera once the car it watched is cleared away.
    private static void AssertOneCameraAndListener(RoundReport report)
    {
        var arena = report.InArena.ToList();
        Assert.DoesNotContain(arena, m => m.Event == Milestone.CameraViolation);
        Assert.Contains(arena, m => m.Event == Milestone.MainCamera && m.Message!.Contains("/Cameras/Gameplay Camera", StringComparison.Ordinal));
    }
}
