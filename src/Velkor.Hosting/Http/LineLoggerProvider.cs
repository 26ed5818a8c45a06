/*
 * Gives each log category its own small logger, all of them writing through the one delegate
 * handed to the provider. Entries below Warning are dropped.
 */
using Microsoft.Extensions.Logging;

namespace Velkor.Hosting;

/// <summary>Sends the web host's warnings and errors to the service's line log, so there is one log for everything.</summary>
internal sealed class LineLoggerProvider(Action<string> log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(categoryName, log);

    public void Dispose() { }

    private sealed class LineLogger(string category, Action<string> log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked again here because a caller may log without asking IsEnabled first.
            if (!IsEnabled(logLevel)) return;
            var prefix = logLevel >= LogLevel.Error ? "ERROR" : "WARN";
            // The exception is appended separately because the usual formatter returns only the
            // message; its stack trace can spread the entry over several lines.
            log($"{prefix} http {category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception)}");
        }
    }
}
