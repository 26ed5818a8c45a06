using System.Text.Json;
using Velkor.TestClient;

namespace Velkor.Game.Tests.TestClient;

/// <summary>A test client's report written into memory, read back with the line format's own options.</summary>
internal sealed class ReportedLines
{
    private readonly StringWriter _text = new();

    public ReportedLines() => Writer = new MilestoneWriter(_text);

    public MilestoneWriter Writer { get; }

    public string Text => _text.ToString();

    public List<Milestone> Read() =>
        [.. Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonSerializer.Deserialize<Milestone>(l, Milestone.Json)!)];
}
