/*
 * Turns the output lines of one client into a record and formats that record as a table row. Of
 * parses the lines into milestones and picks them by event kind: the first one for single facts,
 * every matching one for eliminations, errors and warnings. A fact that was not reported stays
 * null and shows as a dash in the row.
 */
using System.Globalization;
using System.Text.Json;

namespace Velkor.MatchRunner;

/// <summary>What one test client reported of its match, read from its milestone lines; in a race, the racers in the order it ranked them at the end.</summary>
public sealed record ClientSummary(
    string Profile, int? ExitCode, string? Room, int? Actor, string? Mode, int? Winner, string? Place, int? Reward,
    IReadOnlyList<int> Eliminated, IReadOnlyList<int> Standings, IReadOnlyList<string> Errors, IReadOnlyList<string> Warnings, int? Frames, double? FrameMedianMs, double? FrameP99Ms, double? FrameCpuMedianMs, double? FrameCpuP99Ms, double? CpuSeconds)
{
    public static ClientSummary Of(string profile, int? exitCode, IEnumerable<string> lines)
    {
        // OfType drops the nulls that Parse returns for ordinary output, and ToList makes the
        // parsing run once although the list is searched many times.
        var milestones = lines.Select(Parse).OfType<Milestone>().ToList();
        Milestone? First(string kind) => milestones.FirstOrDefault(m => m.Event == kind);
        var frames = First(Milestone.FrameTimes);
        // Eliminations are made distinct and sorted, so 3,1,3 becomes 1,3 and clients that heard
        // them in another order still compare equal. Standings keep their order, since the order
        // is the result.
        return new ClientSummary(
            profile, exitCode,
            First(Milestone.JoinedRoom)?.Room,
            First(Milestone.JoinedRoom)?.Actor,
            First(Milestone.ModeSelected)?.Mode,
            First(Milestone.WinnerDeclared)?.Actor,
            First(Milestone.Place)?.PlaceText,
            First(Milestone.Reward)?.Earned,
            [.. milestones.Where(m => m.Event == Milestone.PlayerEliminated && m.Actor is not null).Select(m => m.Actor!.Value).Distinct().Order()],
            First(Milestone.RaceStandings)?.Actors ?? [],
            [.. milestones.Where(m => m.Event is Milestone.Error or Milestone.TimedOut).Select(m => $"{m.Event}: {m.Message}")],
            [.. milestones.Where(m => m.Event == Milestone.Warning).Select(m => m.Message ?? "")],
            frames?.Frames, frames?.FrameMedianMs, frames?.FrameP99Ms, frames?.FrameCpuMedianMs, frames?.FrameCpuP99Ms, frames?.CpuSeconds);
    }

    /// <summary>
    /// The widths are minimums: a long elimination list pushes the rest of its row to the right and
    /// is not cut.
    /// </summary>
    public string Row() => string.Create(CultureInfo.InvariantCulture,
        $"{Profile,-10} {Room ?? "-",-14} {Show(Actor),5} {Mode ?? "-",-10} {Show(Winner),6} {Place ?? "-",6} {Show(Reward),6} {string.Join(",", Eliminated),-24} {Errors.Count,6} {Warnings.Count,8} {Show(FrameMedianMs),9} {Show(FrameP99Ms),9} {Show(FrameCpuMedianMs),9} {Show(FrameCpuP99Ms),9} {Show(CpuSeconds),7} {Show(ExitCode),4}");

    public const string Header = "client     room           actor mode       winner  place reward eliminations seen         errors warnings median ms    p99 ms   cpu med   cpu p99   cpu s exit";

    private static string Show<T>(T? value) where T : struct, IFormattable => value?.ToString(null, CultureInfo.InvariantCulture) ?? "-";

    private static Milestone? Parse(string line)
    {
        try
        {
            // Valid JSON with a missing or empty Event fails the pattern and counts as ordinary
            // output.
            return JsonSerializer.Deserialize<Milestone>(line, Milestone.Json) is { Event.Length: > 0 } milestone ? milestone : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
