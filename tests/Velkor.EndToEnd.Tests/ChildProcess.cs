using System.Diagnostics;

namespace Velkor.EndToEnd.Tests;

/// <summary>
/// A program run as `dotnet program.dll args`, its standard output collected line by line (with
/// arrival times) and its error output kept for the transcript. Waits are bounded by deadlines.
/// Disposing kills the whole process tree if it is still running.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private static readonly TimeSpan ExitGrace = TimeSpan.FromSeconds(5);

    private readonly Process _process;
    private readonly Lock _gate = new();
    private readonly List<OutputLine> _output = [];
    private readonly List<string> _errors = [];
    private TaskCompletionSource _changed = NewSignal();
    private bool _outputClosed;

    private readonly long _startedAt = Stopwatch.GetTimestamp();

    private ChildProcess(string name, Process process)
    {
        Name = name;
        _process = process;
    }

    public string Name { get; }

    public static ChildProcess StartProgram(string name, string programDll, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(programDll);
        foreach (var arg in args) info.ArgumentList.Add(arg);

        var child = new ChildProcess(name, new Process { StartInfo = info });
        child._process.OutputDataReceived += (_, e) => child.OnOutput(e.Data);
        child._process.ErrorDataReceived += (_, e) => child.OnError(e.Data);
        child._process.Start();
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    public IReadOnlyList<OutputLine> Output
    {
        get
        {
            lock (_gate) return [.. _output];
        }
    }

    /// <summary>The first output line, past or future, that <paramref name="match"/> accepts; null at the deadline or when output ends.</summary>
    public async Task<OutputLine?> WaitForLineAsync(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        var seen = 0;
        while (true)
        {
            Task changed;
            lock (_gate)
            {
                for (; seen < _output.Count; seen++)
                    if (match(_output[seen].Text)) return _output[seen];
                if (_outputClosed) return null;
                changed = _changed.Task;
            }
            var remaining = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
            if (remaining <= TimeSpan.Zero) return null;
            try
            {
                await changed.WaitAsync(remaining);
            }
            catch (TimeoutException)
            {
                return null;
            }
        }
    }

    /// <summary>The exit code once the process has ended and its output is read, or null at the deadline.</summary>
    public async Task<int?> WaitForExitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
            return _process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(ExitGrace);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
    }

    /// <summary>Stops the process where it stands, as a machine that hangs would (SIGSTOP); <see cref="Resume"/> lets it go on.</summary>
    public void Suspend() => Signal("-STOP");

    public void Resume() => Signal("-CONT");

    private void Signal(string signal)
    {
        using var kill = Process.Start("kill", [signal, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.True(kill.ExitCode == 0, $"kill {signal} {Name} failed.");
    }

    /// <summary>Everything the process wrote, for a failed test's report.</summary>
    public string Transcript()
    {
        lock (_gate)
        {
            var exit = _process.HasExited ? $"exit {_process.ExitCode}" : "running";
            // Each line with the seconds since the process started, to read a failed run's timing.
            var lines = _output.Select(l => $"{Stopwatch.GetElapsedTime(_startedAt, l.ArrivedAt).TotalSeconds,7:0.000} {l.Text}");
            return $"----- {Name} ({exit}) stdout:{Environment.NewLine}{string.Join(Environment.NewLine, lines)}"
                + $"{Environment.NewLine}----- {Name} stderr:{Environment.NewLine}{string.Join(Environment.NewLine, _errors)}";
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void OnOutput(string? line)
    {
        TaskCompletionSource signal;
        lock (_gate)
        {
            if (line is null) _outputClosed = true;
            else _output.Add(new OutputLine(line, Stopwatch.GetTimestamp()));
            signal = _changed;
            _changed = NewSignal();
        }
        signal.TrySetResult();
    }

    private void OnError(string? line)
    {
        if (line is null) return;
        lock (_gate) _errors.Add(line);
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
