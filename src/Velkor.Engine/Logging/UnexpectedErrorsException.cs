namespace Velkor.Engine.Logging;

/// <summary>Errors were logged that nobody said to expect; the message lists each with its stack trace.</summary>
public sealed class UnexpectedErrorsException(IReadOnlyList<LogEntry> errors)
    : Exception($"{errors.Count} unexpected error(s) logged:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}")
{
    public IReadOnlyList<LogEntry> Errors { get; } = errors;
}
