/*
 * Requests a second scene while an earlier loading screen is still up and checks that the second
 * request wins. Each test brings a SceneRig to a known point, asks its controller for a scene, and
 * lets the rig's time run for a chosen gap before the next request. The outcome is read from what
 * the rig recorded: screens shown, loads, completions, mode changes and routines left running.
 */
namespace Velkor.Game.Tests.Core;

public sealed class OverlappingLoadTests
{
    /// <summary>
    /// The start-up cover lifts after a connection result, so one is reported before waiting. The
    /// reset then keeps that first completion out of the caller's counts.
    /// </summary>
    private static SceneRig StartedRig(GameMode[]? screens = null)
    {
        var rig = new SceneRig(screens: screens);
        rig.Start();
        rig.Relay.OnConnectedToMaster();
        rig.RunWhile(() => rig.Completed == 0);
        rig.ResetCounts();
        return rig;
    }

    private static string SceneOf(GameMode mode) => GameSceneModes.Create().Single(m => m!.modeType == mode)!.sceneName;

    /// <summary>
    /// A fade-in takes about 0.15 to 0.2 s, so a gap of 0.06 interrupts it, while 0.5 and 0.9 fall
    /// after the screen is opaque.
    /// </summary>
    public static TheoryData<GameMode, GameMode, double> Takeovers => new()
    {
        // first request, second request, seconds between them
        { GameMode.Mayhem, GameMode.FaceToFace, 0.06 },
        { GameMode.Mayhem, GameMode.ColorDash, 0.5 },
        { GameMode.Mayhem, GameMode.Mayhem, 0.5 },
        { GameMode.FaceToFace, GameMode.MainMenu, 0.9 },
    };

    [Theory]
    [MemberData(nameof(Takeovers))]
    public void A_second_request_takes_over_and_the_last_load_completes_once(GameMode first, GameMode second, double gap)
    {
        using var rig = StartedRig();
        rig.Controller.LoadSceneLocally(first);
        rig.RunFor(gap);

        rig.Controller.LoadSceneLocally(second);
        rig.Step();
        Assert.Equal([second], rig.ShownScreens());

        rig.Relay.OnConnectedToMaster();
        rig.RunFor(6);
        Assert.Equal(1, rig.Completed);
        Assert.Empty(rig.ShownScreens());
        Assert.Equal(SceneOf(second), rig.World.ActiveSceneName);
        // Both requests announce their mode, though they share one completion.
        Assert.Equal([first, second], rig.ModeChanges);
        Assert.Equal(0, rig.World.RoutineCount);
    }

    [Fact]
    public void Taking_over_the_same_screen_keeps_it_fully_shown()
    {
        using var rig = StartedRig();
        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        rig.RunFor(0.5);
        Assert.Equal(1f, rig.Alpha(GameMode.Mayhem));

        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        var lowest = 1f;
        // The cap of 50 steps ends the loop if the second start never comes, and the check on
        // Started then fails.
        for (var i = 0; i < 50 && rig.Started < 2; i++)
        {
            rig.Step();
            lowest = Math.Min(lowest, rig.Alpha(GameMode.Mayhem));
        }
        Assert.Equal(2, rig.Started);
        Assert.Equal(1f, lowest);
    }

    [Fact]
    public void A_mode_without_a_screen_taking_over_hides_the_screen_and_completes_at_once()
    {
        using var rig = StartedRig(screens: [GameMode.MainMenu, GameMode.Mayhem]);
        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        rig.RunFor(0.06);

        rig.Controller.LoadSceneLocally(GameMode.ColorDash);
        Assert.Empty(rig.ShownScreens());
        Assert.Equal(1, rig.Completed);

        rig.RunFor(4);
        Assert.Equal(1, rig.Completed);
        // The Mayhem load is missing because the takeover came at 0.06 s, before the fade-in ended
        // and that load was issued.
        Assert.Equal([GameScenes.ColorDash], rig.Loads.Select(l => l.Scene));
        Assert.Equal(0, rig.World.RoutineCount);
    }

    [Fact]
    public void A_request_during_the_start_up_screen_takes_it_over()
    {
        using var rig = new SceneRig();
        rig.Start();
        rig.RunFor(0.5);

        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        rig.Step();
        Assert.Equal([GameMode.Mayhem], rig.ShownScreens());
        rig.RunFor(4);

        // No connection result is reported here, so the start-up cover cannot complete by itself;
        // the one completion belongs to the requested load.
        Assert.Equal(1, rig.Completed);
        Assert.Empty(rig.ShownScreens());
        Assert.Equal(GameScenes.Mayhem, rig.World.ActiveSceneName);
    }
}
