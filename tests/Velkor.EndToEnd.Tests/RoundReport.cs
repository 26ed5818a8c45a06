namespace Velkor.EndToEnd.Tests;

/// <summary>What one test client reported of its round, read from its milestones.</summary>
internal sealed class RoundReport
{
    public static readonly string[] MayhemPhases = ["Free", "Spawn", "Shrink"];
    public static readonly string[] WinnerKeys = ["WIN_PLR_N", "WIN_PLR_A", "WIN_PLR_VCL_N", "GME_WIN"];

    private RoundReport(TestClientProcess client) => Lines = [.. client.Milestones.Select(m => m.Milestone)];

    public IReadOnlyList<Milestone> Lines { get; }

    public static RoundReport Of(TestClientProcess client) => new(client);

    public int Actor => Single(Milestone.JoinedRoom).Actor!.Value;

    public double RoundStart => Single(Milestone.RoundStarted).Time!.Value;

    /// <summary>The phases entered, in order.</summary>
    public IReadOnlyList<Milestone> Phases => All(Milestone.PhaseEntered);

    /// <summary>Each eliminated actor with its death time, in the order they arrived.</summary>
    public IReadOnlyList<(int Actor, double DeathTime)> Eliminations =>
        [.. All(Milestone.PlayerEliminated).Select(m => (m.Actor!.Value, m.Time!.Value))];

    /// <summary>The writes of a room key, in the order they arrived.</summary>
    public IReadOnlyList<Milestone> Writes(string key) => [.. Lines.Where(m => m.Event == Milestone.RoomKey && m.Key == key)];

    /// <summary>The one write of <paramref name="key"/> stamped as the master's.</summary>
    public Milestone MasterWrite(string key) => Assert.Single(Writes(key), w => w.ByMaster == true);

    /// <summary>The winner keys as the master wrote them.</summary>
    public IReadOnlyDictionary<string, string?> Winner => WinnerKeys.ToDictionary(k => k, k => MasterWrite(k).Value);

    /// <summary>The countdown cues, in order, as (cue, shared time).</summary>
    public IReadOnlyList<(string Cue, double Time)> Cues => [.. All(Milestone.CountdownCue).Select(m => (m.Cue!, m.Time!.Value))];

    /// <summary>The lines from the arena's load on, until the client is back in the main menu.</summary>
    public IEnumerable<Milestone> InArena =>
        Lines.SkipWhile(m => m.Event != Milestone.ArenaLoaded).TakeWhile(m => m.Event != Milestone.ExitToMenu);

    public Milestone Single(string eventName) => Assert.Single(Lines, m => m.Event == eventName);

    public IReadOnlyList<Milestone> All(string eventName) => [.. Lines.Where(m => m.Event == eventName)];
}
