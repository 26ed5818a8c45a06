using Velkor.Desktop.Hosting;
using Velkor.Desktop.Scenes;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// A window on a machine without a sound card: the program says so in one line of its own, and
/// the sound libraries' probing stays out of the output. Needs a display; CI runs under xvfb-run.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class NoAudioDeviceTests
{
    private const string Warning = "[Warning] No audio device could be opened; the game runs silent.";

    [Fact]
    public void Without_an_audio_device_the_output_is_the_programs_own_lines_and_one_warning()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("This test opens a window and DISPLAY is not set: run the tests under xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet test");
        using var desktop = new DesktopProcess();
        // No device on any machine: no sound server to reach, and an ALSA configuration that names no card.
        var alsaConfig = Path.Combine(desktop.DataHome, "alsa.conf");
        File.WriteAllText(alsaConfig, "");
        desktop.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
        desktop.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(desktop.DataHome, "no-pulse-here");

        var result = desktop.Run("--scene", RenderCheckScene.Name, "--frames", "3", "--window", "320x180");

        Assert.True(result.ExitCode == DesktopProgram.ExitOk, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Equal(Warning + "\n", result.Errors.Replace("\r\n", "\n", StringComparison.Ordinal));
        Assert.All(Lines(result.Output), line => Assert.StartsWith("[Info] ", line, StringComparison.Ordinal));
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
