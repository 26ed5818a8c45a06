using System.Text.Json;

namespace Velkor.TestClient;

/// <summary>
/// Writes milestones as one JSON object per line and flushes each, so a reader sees a line as
/// soon as it happens even if the process is killed next. Log sinks call it from any thread.
/// </summary>
public sealed class MilestoneWriter(TextWriter output)
{
    private readonly Lock _gate = new();

    public void Write(Milestone milestone)
    {
        var line = JsonSerializer.Serialize(milestone, Milestone.Json);
        lock (_gate)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }
}
