namespace Velkor.Engine.Logging;

/// <summary>
/// Collects the entries logged by the current async flow while it is open. Used by tests to
/// assert on exact log texts.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();
    private readonly LogCapture? _outer;
    private readonly List<LogEntry> _entries = [];

    private LogCapture()
    {
        _outer = Current.Value;
        Current.Value = this;
    }

    public static LogCapture Start() => new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return [.. _entries]; }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Messages(LogLevel.Error);

    internal static void Offer(in LogEntry entry)
    {
        for (var capture = Current.Value; capture is not null; capture = capture._outer)
        {
            lock (capture._entries) capture._entries.Add(entry);
        }
    }

    public void Dispose() => Current.Value = _outer;
}
