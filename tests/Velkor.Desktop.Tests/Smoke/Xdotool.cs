using System.Diagnostics;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>Drives the virtual screen's pointer as a user would, through the xdotool program.</summary>
public static class Xdotool
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>Runs xdotool with the arguments and returns what it printed; fails the test when it fails or hangs.</summary>
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("could not start xdotool");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("This test clicks the window with xdotool, which is not installed: apt-get install xdotool (.ci/run installs it).");
            throw;
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill();
                Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within {Timeout.TotalSeconds} s");
            }
            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}");
            return output.Result;
        }
    }
}
