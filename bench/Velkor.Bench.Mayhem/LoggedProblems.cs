using Velkor.Engine.Logging;

namespace Velkor.Bench.Mayhem;

/// <summary>
/// Keeps the warnings and errors that the game, the rivals and the service log during the runs,
/// each distinct line once with how often it came, to print after the figures: a run whose
/// streams were dropped or whose cars fell apart measured something else than it claims. The
/// rivals' worlds build no copies of other players' objects, so calls and streams for those are
/// dropped there with warnings; their lines are kept apart from the game's.
/// </summary>
public sealed class LoggedProblems : ILogSink
{
    private readonly Dictionary<string, int> _game = [];
    private readonly Dictionary<string, int> _rivals = [];
    private readonly Lock _gate = new();

    /// <summary>Set while the rivals' worlds run (on the bench's thread).</summary>
    public bool InRivals { get; set; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level is LogLevel.Warning or LogLevel.Error or LogLevel.Exception) Note(InRivals ? _rivals : _game, $"{entry.Level}: {entry.Message}");
    }

    public void ServiceLine(string line)
    {
        if (line.StartsWith("WARN", StringComparison.Ordinal) || line.StartsWith("ERROR", StringComparison.Ordinal)) Note(_game, $"service: {line}");
    }

    public void PrintTo(TextWriter output)
    {
        lock (_gate)
        {
            if (_game.Count > 0)
            {
                output.WriteLine();
                output.WriteLine("Logged by the game client and the service (count, line):");
                foreach (var (line, count) in _game) output.WriteLine($"{count,6}  {line}");
            }
            if (_rivals.Count > 0)
                output.WriteLine($"The rivals' worlds logged {_rivals.Values.Sum()} warnings of {_rivals.Count} kinds, such as: {_rivals.Keys.First()}");
        }
    }

    private void Note(Dictionary<string, int> lines, string line)
    {
        lock (_gate) lines[line] = lines.GetValueOrDefault(line) + 1;
    }
}
