/*
 * Writes info entries to standard output and other levels to standard error, one entry at a time
 * under a lock.
 */
namespace Velkor.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        var line = entry.ToString();
        lock (_gate) writer.WriteLine(line);
    }
}
