namespace Velkor.Engine.Logging;

/// <summary>
/// Collects the entries logged by the current async flow while it is open, so that tests can
/// assert on exact log texts. Captures nest: every open capture of the flow sees each entry.
/// An error or exception logged while the flow has a capture opened with
/// <see cref="ExpectErrors"/> is expected (the test that opened it asserts on it); test
/// fixtures open <see cref="FailOnUnexpectedErrors"/> to fail a test on any other.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();
    private readonly LogCapture? _outer;
    private readonly bool _expectsErrors;
    private readonly List<LogEntry> _entries = [];
    private readonly List<LogEntry> _unexpectedErrors = [];

    private LogCapture(bool expectsErrors)
    {
        _expectsErrors = expectsErrors;
        _outer = Current.Value;
        Current.Value = this;
    }

    /// <summary>A capture that only watches: errors logged in it stay unexpected.</summary>
    public static LogCapture Start() => new(expectsErrors: false);

    /// <summary>A capture under which errors and exceptions are expected: whoever opens it asserts on them.</summary>
    public static LogCapture ExpectErrors() => new(expectsErrors: true);

    /// <summary>A capture that, when disposed, throws <see cref="UnexpectedErrorsException"/> if an error or exception was logged in it while no <see cref="ExpectErrors"/> capture was open.</summary>
    public static UnexpectedErrorCheck FailOnUnexpectedErrors() => new(new LogCapture(expectsErrors: false));

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return [.. _entries]; }
    }

    /// <summary>Errors and exceptions logged in this capture while no capture expected them.</summary>
    internal IReadOnlyList<LogEntry> UnexpectedErrors
    {
        get { lock (_entries) return [.. _unexpectedErrors]; }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Messages(LogLevel.Error);

    internal static void Offer(in LogEntry entry)
    {
        var unexpectedError = entry.Level is LogLevel.Error or LogLevel.Exception;
        for (var capture = Current.Value; capture is not null && unexpectedError; capture = capture._outer)
            unexpectedError = !capture._expectsErrors;
        for (var capture = Current.Value; capture is not null; capture = capture._outer)
        {
            lock (capture._entries)
            {
                capture._entries.Add(entry);
                if (unexpectedError) capture._unexpectedErrors.Add(entry);
            }
        }
    }

    public void Dispose() => Current.Value = _outer;
}
