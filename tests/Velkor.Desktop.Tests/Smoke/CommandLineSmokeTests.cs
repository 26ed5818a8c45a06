/*
 * Runs the real program as a child process through DesktopProcess and checks its exit code, its
 * output and what it leaves on disk. Each test has a DesktopProcess of its own with a new data
 * folder, so a file or folder found there, or missing, is the work of that single run.
 */
using Velkor.Desktop.Hosting;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>The real program, without a window: exit codes, messages and the profile's files.</summary>
public class CommandLineSmokeTests
{
    [Fact]
    public void A_headless_run_of_the_game_exits_cleanly_and_logs_into_its_profile()
    {
        using var desktop = new DesktopProcess();

        // The frame limit lets the program end by itself; Run would otherwise wait for its timeout
        // and fail.
        var result = desktop.Run("--headless", "--frames", "5", "--profile", "smoke");

        Assert.True(result.ExitCode == DesktopProgram.ExitOk, $"exit {result.ExitCode}: {result.Errors}");
        var log = Path.Combine(desktop.DataHome, "velkor", "profiles", "smoke", "velkor.log");
        Assert.Contains("Velkor starting: profile 'smoke', the game, headless.", File.ReadAllText(log));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_exits_0(string option)
    {
        using var desktop = new DesktopProcess();

        var result = desktop.Run("--headless", option);

        Assert.Equal(DesktopProgram.ExitOk, result.ExitCode);
        // The output must be exactly the usage text and one line break, so any extra line on
        // standard output fails the test.
        Assert.Equal(OptionParser.Usage + Environment.NewLine, result.Output);
        Assert.Empty(result.Errors);
        Assert.False(Directory.Exists(Path.Combine(desktop.DataHome, "velkor")), "asking for help writes nothing");
    }

    /// <summary>
    /// The rows with --headless and --frames 1 would end quickly and without a window if the bad
    /// option were accepted by mistake.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--profile", "../../etc" }, "invalid profile name '../../etc'")]
    [InlineData(new[] { "--no-such-option" }, "unknown option '--no-such-option'")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "nowhere" }, "unknown scene 'nowhere'")]
    [InlineData(new[] { "--headless", "--frames", "1", "--server", "127.0.0.1:0" }, "--server needs HOST:PORT")]
    [InlineData(new[] { "--headless", "--frames", "1", "--config-url", "ftp://127.0.0.1/config" }, "--config-url needs an absolute http or https address")]
    public void A_bad_command_line_exits_with_2_and_says_why(string[] args, string message)
    {
        using var desktop = new DesktopProcess();

        var result = desktop.Run(args);

        Assert.Equal(DesktopProgram.ExitUsage, result.ExitCode);
        Assert.Contains(message, result.Errors);
        Assert.False(Directory.Exists(Path.Combine(desktop.DataHome, "velkor")), "nothing is written for a refused command line");
    }
}
