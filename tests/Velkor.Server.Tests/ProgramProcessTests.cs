using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Velkor.Server.Tests;

/// <summary>The built program in its own process, as an operator runs it.</summary>
public partial class ProgramProcessTests
{
    private const int SigTerm = 15;
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task The_program_serves_until_sigterm_then_stops_cleanly()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var fixture = new HostFixture("""{"under_maintenance": true}""");
        using var process = Start("--udp-port", "0", "--http-port", "0", "--config", fixture.ConfigPath);
        var lines = new BlockingWriter();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.WriteLine(e.Data); };
        process.BeginOutputReadLine();
        try
        {
            var ready = ReadyLine().Match(lines.WaitFor("Velkor service listening on ", Deadline));
            Assert.True(ready.Success);
            var body = await fixture.Http.GetStringAsync(ready.Groups["url"].Value);
            Assert.Contains("\"under_maintenance\":true", body, StringComparison.Ordinal);

            Assert.Equal(0, kill(process.Id, SigTerm));

            using var exited = new CancellationTokenSource(Deadline);
            await process.WaitForExitAsync(exited.Token);
            Assert.Equal(0, process.ExitCode);
            lines.WaitFor("Service stopped.", Deadline);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }

    [Fact]
    public async Task The_program_refuses_a_bad_option_with_exit_2()
    {
        using var process = Start("--udp-port", "many");
        var errors = await process.StandardError.ReadToEndAsync();
        using var exited = new CancellationTokenSource(Deadline);
        await process.WaitForExitAsync(exited.Token);

        Assert.Equal(2, process.ExitCode);
        Assert.Contains(ServiceCommandLine.Usage, errors, StringComparison.Ordinal);
    }

    private static Process Start(params string[] args)
    {
        // Runs the program's assembly, copied beside the tests, with the same dotnet host that runs the tests.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velkor.Server.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("Cannot start the program.");
    }

    [GeneratedRegex(@"^Velkor service listening on udp \d+, config (?<url>http://127\.0\.0\.1:\d+/config)$")]
    private static partial Regex ReadyLine();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
