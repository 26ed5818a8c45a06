using System.Collections.Concurrent;
using System.Diagnostics;

namespace Velkor.Net.Bench;

/// <summary>
/// A process the bench starts, talked to in lines: it says "READY" when its clients are in, is
/// told "GO", "MEASURE" and "STOP" on its input, and answers the last with one "RESULT" line.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private ChildProcess(string fileName, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(fileName) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine($"[child {_process.Id}] {e.Data}"); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    /// <summary>This bench program again, in another role.</summary>
    public static ChildProcess OfThisProgram(IEnumerable<string> args)
    {
        var path = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(path) == "dotnet"
            ? new ChildProcess(path, [typeof(ChildProcess).Assembly.Location, .. args])
            : new ChildProcess(path, args);
    }

    /// <summary>Another .NET program, by the path of its assembly.</summary>
    public static ChildProcess OfAssembly(string assembly, IEnumerable<string> args) => new("dotnet", [assembly, .. args]);

    public void Tell(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>The first line that starts with <paramref name="prefix"/>; earlier lines are dropped.</summary>
    public string WaitFor(string prefix, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            while (_lines.TryDequeue(out var line))
                if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
            if (_process.HasExited && _lines.IsEmpty) throw new InvalidOperationException($"Process {_process.Id} exited ({_process.ExitCode}) before saying {prefix}.");
            Thread.Sleep(20);
        }
        throw new TimeoutException($"Process {_process.Id} did not say {prefix} within {timeout.TotalSeconds} s.");
    }

    public TimeSpan Cpu
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public long ResidentBytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
