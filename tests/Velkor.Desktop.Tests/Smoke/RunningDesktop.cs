using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>A desktop program left running: its output lines as they come, a stop signal, its exit.</summary>
public sealed class RunningDesktop : IDisposable
{
    public const int InterruptSignal = 2;
    public const int TerminateSignal = 15;

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly System.Text.StringBuilder _errors = new();

    public RunningDesktop(ProcessStartInfo start)
    {
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_errors) _errors.AppendLine(e.Data);
        };
        if (!_process.Start()) throw new InvalidOperationException("could not start the desktop program");
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int ProcessId => _process.Id;

    public string Output
    {
        get { lock (_lines) return string.Join('\n', _lines); }
    }

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>Waits for an output line containing <paramref name="text"/>; fails the test, showing the output, when none comes in time.</summary>
    public void WaitForLine(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            var seen = 0;
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                    if (_lines[seen].Contains(text, StringComparison.Ordinal)) return;
                var left = deadline - DateTime.UtcNow;
                // A program that has ended may still have lines on their way; give them a moment.
                var exited = _process.HasExited;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_lines, exited ? TimeSpan.FromSeconds(1) : left) && exited)
                    Assert.Fail($"no line with \"{text}\" within {timeout.TotalSeconds} s.\nOutput:\n{string.Join('\n', _lines)}\nErrors:\n{Errors}");
            }
        }
    }

    /// <summary>Asks the program to stop as Ctrl+C does, and returns its exit code.</summary>
    public int Interrupt(TimeSpan timeout) => Stop(InterruptSignal, timeout);

    /// <summary>Sends <paramref name="signal"/> (SIGINT or SIGTERM), waits for the program to end and returns its exit code.</summary>
    public int Stop(int signal, TimeSpan timeout)
    {
        Assert.Equal(0, SendSignal(_process.Id, signal));
        if (!_process.WaitForExit(timeout)) Assert.Fail($"the program did not stop within {timeout.TotalSeconds} s of signal {signal}.\nOutput:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
