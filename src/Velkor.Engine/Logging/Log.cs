namespace Velkor.Engine.Logging;

/// <summary>
/// The process-wide log. Hosts add sinks (console, file); tests observe what their own code
/// logged through <see cref="LogCapture"/>, which sees only its own async flow, so tests running
/// in parallel do not read each other's lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Info(string message) => Write(new LogEntry(LogLevel.Info, message));

    public static void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message));

    public static void Error(string message) => Write(new LogEntry(LogLevel.Error, message));

    public static void Exception(Exception exception, string? context = null) =>
        Write(new LogEntry(LogLevel.Exception, context ?? exception.Message, exception));

    public static void Write(in LogEntry entry)
    {
        LogCapture.Offer(entry);
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a closed console must never take the game down with it.
            }
        }
    }
}
