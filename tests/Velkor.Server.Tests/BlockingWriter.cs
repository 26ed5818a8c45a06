/*
 * Queues lines as they are written and lets WaitFor block until one starts with the wanted prefix.
 */
using System.Collections.Concurrent;
using System.Text;

namespace Velkor.Server.Tests;

/// <summary>A text writer whose lines a test can wait for, written from any thread.</summary>
internal sealed class BlockingWriter : TextWriter
{
    private readonly BlockingCollection<string> _lines = [];

    public override Encoding Encoding => Encoding.UTF8;

    public override void WriteLine(string? value) => _lines.Add(value ?? "");

    public override void Write(char value) => throw new NotSupportedException("Only whole lines are expected.");

    public string WaitFor(string prefix, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        while (true)
        {
            // Lines passed over are gone for later waits, so wait in output order. On timeout,
            // Take throws OperationCanceledException.
            var line = _lines.Take(cancel.Token);
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        }
    }
}
