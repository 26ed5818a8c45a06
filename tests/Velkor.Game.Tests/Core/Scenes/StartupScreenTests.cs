/*
 * Tests the loading screen that covers the menu from the start until a connection result arrives,
 * be it success or failure. The rig's relay delivers the result at a chosen time, and the screen's
 * alpha and visibility are sampled around the moment the fade-out is due. Other cases leave out
 * the result, leave out the menu screen, or look at the input flags of a screen.
 */
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class StartupScreenTests
{
    /// <summary>
    /// The fade starts one second after the report, but not before 2 s: a report at 3.0 gives 4.0,
    /// while one at 0.2 would give 1.2 and is held back to 2.0.
    /// </summary>
    public static TheoryData<string, double, double> Reports => new()
    {
        // report, when it arrives, when the screen starts to fade out
        { "connected", 3.0, 4.0 },
        { "connected", 0.2, 2.0 },
        { "disconnected", 3.0, 4.0 },
        { "disconnected", 0.5, 2.0 },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void The_menu_stays_covered_until_a_second_after_the_first_connection_result(string report, double at, double fadeStart)
    {
        using var rig = new SceneRig();
        rig.Start();
        Assert.Equal([GameMode.MainMenu], rig.ShownScreens());

        rig.RunUntil(at);
        if (report == "connected") rig.Relay.OnConnectedToMaster();
        else rig.Relay.OnDisconnected(DisconnectCause.ExceptionOnConnect);

        // One frame before the fade is due, the screen must still be fully opaque.
        rig.RunUntil(fadeStart - SceneRig.Frame);
        Assert.True(rig.IsShown(GameMode.MainMenu));
        Assert.Equal(1f, rig.Alpha(GameMode.MainMenu));
        Assert.Equal(0, rig.Completed);

        rig.RunUntil(fadeStart + 0.1);
        Assert.InRange(rig.Alpha(GameMode.MainMenu), 0.01f, 0.99f);

        rig.RunUntil(fadeStart + 0.25);
        Assert.False(rig.IsShown(GameMode.MainMenu));
        // The extra 3 s would reveal a second completion. Started stays at zero because the
        // start-up cover is not a requested load.
        rig.RunFor(3);
        Assert.Equal(1, rig.Completed);
        Assert.Equal(0, rig.Started);
    }

    [Fact]
    public void Without_any_connection_result_the_screen_stays()
    {
        using var rig = new SceneRig();
        rig.Start();
        // Well past the 2 s minimum, which shows that elapsed time alone does not lift the cover.
        rig.RunUntil(12);

        Assert.True(rig.IsShown(GameMode.MainMenu));
        Assert.Equal(1f, rig.Alpha(GameMode.MainMenu));
        Assert.Equal(0, rig.Completed);
    }

    [Fact]
    public void A_shown_screen_lets_the_pointer_through_and_takes_input_only_once_fully_faded_in()
    {
        using var rig = new SceneRig();
        rig.Start();
        var group = rig.Screen(GameMode.MainMenu).GetComponent<Velkor.Engine.UI.CanvasGroup>()!;
        Assert.False(group.BlocksPointer);
        Assert.False(group.Interactable);

        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        // Started marks the end of the fade-in, the point at which the screen begins to take
        // input.
        rig.RunWhile(() => rig.Started == 0);
        var mayhem = rig.Screen(GameMode.Mayhem).GetComponent<Velkor.Engine.UI.CanvasGroup>()!;
        Assert.Equal(1f, mayhem.Alpha);
        Assert.True(mayhem.Interactable);
        Assert.False(mayhem.BlocksPointer);
    }

    [Fact]
    public void Without_a_menu_screen_the_controller_warns_and_shows_nothing()
    {
        // Capturing begins before the rig is built, so warnings raised during construction or
        // start are seen as well.
        using var log = Velkor.Engine.Logging.LogCapture.Start();
        using var rig = new SceneRig(screens: [GameMode.Mayhem]);
        rig.Start();
        rig.Relay.OnConnectedToMaster();
        rig.RunFor(3);

        Assert.Equal(["Loading screen for MainMenu not found!"], log.Warnings);
        Assert.Empty(rig.ShownScreens());
        Assert.Equal(0, rig.Completed);
    }
}
