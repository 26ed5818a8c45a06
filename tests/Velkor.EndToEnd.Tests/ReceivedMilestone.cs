using System.Text.Json;

namespace Velkor.EndToEnd.Tests;

/// <summary>One milestone line of a test client, as read back from its output, and when it arrived.</summary>
/// <param name="ArrivedAt">When the line arrived here (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</param>
internal sealed record ReceivedMilestone(Milestone Milestone, long ArrivedAt)
{
    /// <summary>The milestone on a line, or null when the line is not one.</summary>
    public static ReceivedMilestone? Parse(OutputLine line)
    {
        try
        {
            return JsonSerializer.Deserialize<Milestone>(line.Text, Milestone.Json) is { Event.Length: > 0 } milestone
                ? new ReceivedMilestone(milestone, line.ArrivedAt)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
