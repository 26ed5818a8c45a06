using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velkor.TestClient;

/// <summary>
/// Writes milestones as one JSON object per line and flushes each, so a reader sees a line as
/// soon as it happens even if the process is killed next. Log sinks call it from any thread.
/// </summary>
public sealed class MilestoneWriter(TextWriter output)
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly Lock _gate = new();

    public void Write(Milestone milestone)
    {
        var line = JsonSerializer.Serialize(milestone, Json);
        lock (_gate)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }
}
