using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Velkor.MatchRunner;

/// <summary>One program of the match (the service or a test client) run with dotnet, its output lines kept.</summary>
internal sealed class ChildProgram : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();
    private readonly ConcurrentQueue<string> _errors = new();

    public ChildProgram(string name, string assembly, IEnumerable<string> args)
    {
        Name = name;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _errors.Enqueue(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }

    public IReadOnlyCollection<string> Output => _output;

    public int? ExitCode => _process.HasExited ? _process.ExitCode : null;

    /// <summary>The built program of this name, found where its project's build put it (recorded in this assembly).</summary>
    public static string Built(string program) =>
        typeof(ChildProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == program).Value is { } path && File.Exists(path)
            ? path
            : throw new FileNotFoundException($"{program} is not built; build the solution first.");

    /// <summary>The first output line that satisfies <paramref name="match"/>, or null when the program ends or time runs out first.</summary>
    public async Task<string?> WaitForLineAsync(Func<string, bool> match, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (_output.FirstOrDefault(match) is { } line) return line;
            if (_process.HasExited) return _output.FirstOrDefault(match);
            await Task.Delay(50);
        }
        return null;
    }

    public async Task<bool> WaitForExitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
            // The last lines are read on their own thread; waiting again without a timeout drains them.
            await _process.WaitForExitAsync();
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Everything the program wrote, for the log folder.</summary>
    public void Save(string folder)
    {
        File.WriteAllLines(Path.Combine(folder, $"{Name}.out"), _output);
        File.WriteAllLines(Path.Combine(folder, $"{Name}.err"), _errors);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
