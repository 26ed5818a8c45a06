/*
 * Checks how Firebase_RemoteConfig turns a published configuration into the update and maintenance
 * screens of MenuGateScreens, and how it parses and compares versions. Gate builds the
 * configuration document, RunGate builds the screens and the gate object in a rig's world and runs
 * until the gate has decided, and AssertScreen reads the outcome. The app's version and URL opener
 * come from AppInfo.Current, a static that the constructor replaces for each test and Dispose puts
 * back. One test lays the screens out in a bare World without a gate, to check size and
 * legibility.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Application;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;

namespace Velkor.Game.Tests.Core;

public sealed class GateScreenTests : IDisposable
{
    private const string GoodUrl = "https://velkor.example/update";

    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the value from before
    /// the replacement.
    /// </summary>
    private readonly AppInfo _previousApp = AppInfo.Current;
    private readonly RecordingOpener _opener = new();

    public GateScreenTests()
    {
        // The test assembly's version stands in for the game's.
        AppInfo.Current = new AppInfo(typeof(GateScreenTests).Assembly, _opener);
    }

    public void Dispose() => AppInfo.Current = _previousApp;

    /// <summary>
    /// Derives a version from the running one: for 1.2.3, steps (1, 0) give 1.3.3 and (0, 3) give
    /// 1.2.6.
    /// </summary>
    private static string AppVersionWith(int minorStep, int patchStep)
    {
        var v = Firebase_RemoteConfig.ParseVersion(AppInfo.Current.Version);
        return $"{v[0]}.{v[1] + minorStep}.{v[2] + patchStep}";
    }

    private static Dictionary<string, object> Gate(bool force, string url, string minVersion, bool maintenance) => new()
    {
        [Firebase_RemoteConfig.kForceUpdate] = force,
        [Firebase_RemoteConfig.kUpdateUrl] = url,
        [Firebase_RemoteConfig.kMinVersion] = minVersion,
        [Firebase_RemoteConfig.kmaintenance] = maintenance,
    };

    /// <summary>Builds the menu's screens and remote configuration object and runs until the gate has decided.</summary>
    private static MenuGateScreens RunGate(RemoteConfigRig rig)
    {
        MenuGateScreens? screens = null;
        rig.Start(world =>
        {
            screens = MenuGateScreens.Build(world);
            CoreServices.AddRemoteConfig(world, screens);
        });
        var gate = rig.World.FindFirst<Firebase_RemoteConfig>()!;
        // The pattern is false while Evaluation is still null, so the wait also covers frames
        // before the gate has begun.
        rig.RunUntil(() => gate.Evaluation is { IsCompleted: true });
        return screens!;
    }

    public static TheoryData<bool, string, string, bool, bool, bool> States => new()
    {
        // force, url, minimum version, maintenance → update screen, maintenance screen
        { false, GoodUrl, "", false, false, false },
        { true, GoodUrl, "", false, true, false },
        { false, GoodUrl, "next-minor", false, true, false },
        { false, GoodUrl, "next-patch", false, false, false },
        { false, GoodUrl, "", true, false, true },
        { true, GoodUrl, "", true, true, true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_gate_shows_exactly_the_screens_the_configuration_calls_for(
        bool force, string url, string minVersion, bool maintenance, bool updateShown, bool maintenanceShown)
    {
        // The real versions depend on the assembly's, so the table holds words that are resolved
        // here. With app version 1.2.3, a minimum of 1.3.3 calls for the update screen, but 1.2.6
        // does not, since the patch number is not compared.
        var min = minVersion switch
        {
            "next-minor" => AppVersionWith(1, 0),
            "next-patch" => AppVersionWith(0, 3),
            _ => minVersion,
        };
        using var rig = new RemoteConfigRig(Gate(force, url, min, maintenance));

        var screens = RunGate(rig);

        AssertScreen(screens.UpdateCanvas, updateShown);
        AssertScreen(screens.MaintenanceCanvas, maintenanceShown);
        Assert.Equal(updateShown, screens.UpdateButton.IsInteractable());
    }

    [Fact]
    public void The_update_button_opens_the_configured_address()
    {
        using var rig = new RemoteConfigRig(Gate(true, $"  {GoodUrl} ", "", false));
        var screens = RunGate(rig);

        Assert.True(screens.UpdateButton.Press());

        Assert.Equal([new Uri(GoodUrl)], _opener.Opened);
    }

    /// <summary>
    /// Being absolute is not enough: the ftp, javascript and file addresses are absolute URIs too,
    /// so the scheme has to be checked as well. On Unix, .NET also reads "/update" as a file URI.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ftp://velkor.example/update")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http:/velkor.example")]
    [InlineData("velkor.example/update")]
    [InlineData("/update")]
    [InlineData("file:///etc/passwd")]
    public void An_update_address_that_is_not_absolute_http_leaves_the_button_off_with_a_warning(string url)
    {
        using var cap = LogCapture.Start();
        using var rig = new RemoteConfigRig(Gate(true, url, "", false));

        var screens = RunGate(rig);

        // The screen still appears, so a bad address does not lift the forced update.
        AssertScreen(screens.UpdateCanvas, shown: true);
        Assert.False(screens.UpdateButton.Press());
        Assert.Empty(_opener.Opened);
        var warning = Assert.Single(cap.Warnings);
        Assert.StartsWith("[RemoteConfig] ", warning);
    }

    [Fact]
    public void Without_a_client_no_screen_is_shown()
    {
        using var rig = new RemoteConfigRig(Gate(true, GoodUrl, "", true), installClient: false);
        using var log = LogCapture.ExpectErrors();

        var screens = RunGate(rig);

        // The gate made no decision, so the groups' state is left out of the check.
        AssertScreen(screens.UpdateCanvas, shown: false, decided: false);
        AssertScreen(screens.MaintenanceCanvas, shown: false, decided: false);
        Assert.Equal(["[RC] deps: NotInstalled"], log.Errors);
    }

    /// <summary>
    /// Parts compare as numbers, so 10 is above 9 where text order would say otherwise. Major
    /// decides before minor (2.0 against 1.9.9), missing or unreadable parts are zero (1.x.0 is
    /// below 1.1.0), and a patch difference alone does not count.
    /// </summary>
    [Theory]
    [InlineData("1.4.9", "1.5.0", true)]
    [InlineData("1.5.0", "1.5.3", false)]
    [InlineData("2.0", "1.9.9", false)]
    [InlineData("0.9.9", "1", true)]
    [InlineData("1.0.0", "1", false)]
    [InlineData("1.x.0", "1.1.0", true)]
    [InlineData("1.2.3.4", "1.2.9.9", false)]
    [InlineData(null, "0.1", true)]
    [InlineData("10.0.0", "9.99.0", false)]
    public void Versions_compare_by_major_then_minor(string? app, string minimum, bool lower)
    {
        Assert.Equal(lower, Firebase_RemoteConfig.IsVersionLower(app, minimum));
    }

    /// <summary>
    /// The result has three entries even for shorter text or null, and one bad part leaves the
    /// others intact: 2.beta.7 gives 2, 0, 7.
    /// </summary>
    [Theory]
    [InlineData("1.4.9", new[] { 1, 4, 9 })]
    [InlineData("3", new[] { 3, 0, 0 })]
    [InlineData("2.beta.7", new[] { 2, 0, 7 })]
    [InlineData("", new[] { 0, 0, 0 })]
    [InlineData(null, new[] { 0, 0, 0 })]
    public void Version_numbers_that_do_not_parse_count_as_zero(string? version, int[] expected)
    {
        Assert.Equal(expected, Firebase_RemoteConfig.ParseVersion(version));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_screens_cover_the_screen_and_their_text_fits_and_reads(int width, int height)
    {
        using var world = new World(new Velkor.Engine.Time.ManualTimeSource());
        var ui = world.GetSystem<UISystem>();
        ui.SetScreenSize(width, height);
        var screens = MenuGateScreens.Build(world);

        foreach (var canvas in new[] { screens.UpdateCanvas, screens.MaintenanceCanvas })
        {
            // No gate runs here, so the canvas is switched on by hand; the step lets the layout
            // catch up before it is measured.
            canvas.Owner.SetActive(true);
            world.Step(0.02);
            var screen = new UIRect(0, 0, width, height);
            Assert.Equal(screen, canvas.RectTransform.ScreenRect);
            foreach (var label in canvas.Owner.GetComponentsInChildren<Label>())
            {
                var box = label.RectTransform.ScreenRect;
                // A box equals its intersection with the screen just when it lies wholly inside.
                Assert.Equal(box, box.Intersect(screen));
                Assert.True(label.GetLayout().Height <= label.RectTransform.Rect.Height, $"'{label.VisibleText}' overflows its box");
                // The scale factor turns the font size from canvas units into screen pixels, which
                // is what has to reach 24.
                Assert.True(label.FontSize * canvas.ScaleFactor >= 24, $"'{label.VisibleText}' is too small to read");
            }
            canvas.Owner.SetActive(false);
        }
    }

    /// <summary>A screen the gate decided on is active with a fully open group, or inactive with a closed one.</summary>
    private static void AssertScreen(Canvas canvas, bool shown, bool decided = true)
    {
        Assert.Equal(shown, canvas.Owner.ActiveSelf);
        if (!decided) return;
        var group = canvas.GetComponent<CanvasGroup>()!;
        Assert.Equal(shown ? (1f, true, true) : (0f, false, false), (group.Alpha, group.Interactable, group.BlocksPointer));
    }

    /// <summary>
    /// Keeps the addresses instead of opening them, and reports success.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
