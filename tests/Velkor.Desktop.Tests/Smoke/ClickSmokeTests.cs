using System.Globalization;
using Velkor.Desktop.Hosting;
using Velkor.Desktop.Scenes;

namespace Velkor.Desktop.Tests.Smoke;

/// <summary>
/// Clicks the real window through the X server. xdotool sends the press and the release back to
/// back, so both land between two frames: the click must still reach the button.
/// Needs a display and xdotool; CI runs the suite under xvfb-run with xdotool installed.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class ClickSmokeTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_clicks_the_button()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("The click smoke test needs a display and DISPLAY is not set: run the tests under xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet test");
        // Keep the pointer off the window until the test moves it there, so the first hover is that move.
        Xdotool.Run("mousemove", "1900", "1060");
        using var desktop = new DesktopProcess();
        using var program = desktop.Start("--scene", ClickCheckScene.Name, "--window", "320x180");

        var window = Xdotool.Run("search", "--sync", "--pid", program.ProcessId.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        // Other tests' windows open in the middle of the screen; the top-left corner is ours.
        Xdotool.Run("windowmove", "--sync", window, "0", "0");
        Xdotool.Run("mousemove", "--window", window, "160", "90");
        program.WaitForLine(ClickCheckScene.PointerOverLine, StepTimeout);

        Xdotool.Run("click", "1");
        program.WaitForLine(ClickCheckScene.ClickedLine, StepTimeout);

        Assert.Equal(DesktopProgram.ExitOk, program.Interrupt(StepTimeout));
    }
}
