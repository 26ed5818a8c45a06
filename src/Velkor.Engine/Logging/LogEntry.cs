namespace Velkor.Engine.Logging;

/// <summary>One line of the log. <see cref="Message"/> is the text exactly as the caller wrote it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null)
{
    public override string ToString() => Exception is null
        ? $"[{Level}] {Message}"
        : $"[{Level}] {Message}{Environment.NewLine}{Exception}";
}
