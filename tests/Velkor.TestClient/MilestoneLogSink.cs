using Velkor.Engine.Logging;

namespace Velkor.TestClient;

/// <summary>
/// Reports every warning and error the game logs as a milestone, and copies every line, info
/// included, to the diagnostics stream for whoever reads a failed run.
/// </summary>
public sealed class MilestoneLogSink(MilestoneWriter milestones, TextWriter diagnostics) : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(in LogEntry entry)
    {
        lock (_gate) diagnostics.WriteLine(entry.ToString());
        var kind = entry.Level switch
        {
            LogLevel.Warning => Milestone.Warning,
            LogLevel.Error or LogLevel.Exception => Milestone.Error,
            _ => null,
        };
        if (kind is null) return;
        var message = entry.Exception is null ? entry.Message : $"{entry.Message} ({entry.Exception.GetType().Name}: {entry.Exception.Message})";
        milestones.Write(new Milestone(kind) { Message = message });
    }
}
