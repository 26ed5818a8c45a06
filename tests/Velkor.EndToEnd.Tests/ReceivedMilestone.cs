using System.Text.Json;

namespace Velkor.EndToEnd.Tests;

/// <summary>One milestone line of a test client, as read back from its output.</summary>
internal sealed record ReceivedMilestone
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public string Event { get; init; } = "";

    public string? Room { get; init; }

    public int? Actor { get; init; }

    public bool? Master { get; init; }

    public string? Mode { get; init; }

    public string? Scene { get; init; }

    public string? Message { get; init; }

    /// <summary>When the line arrived here (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long ArrivedAt { get; init; }

    /// <summary>The milestone on a line, or null when the line is not one.</summary>
    public static ReceivedMilestone? Parse(OutputLine line)
    {
        try
        {
            return JsonSerializer.Deserialize<ReceivedMilestone>(line.Text, Json) is { Event.Length: > 0 } milestone
                ? milestone with { ArrivedAt = line.ArrivedAt }
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
