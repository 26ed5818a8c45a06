/*
 * Covers load requests that must come to nothing, and the arrival of a second controller. The
 * failure cases start a rig with an altered mode list, make one request, and check that the
 * expected message is logged while modes, loads and screens stay untouched. The last test loads
 * the menu scene again and checks that the first controller is still the single instance.
 */
using Velkor.Engine.Logging;

namespace Velkor.Game.Tests.Core;

public sealed class SceneLoadFailureTests
{
    private static List<SceneMode?> WithEmptyMayhemScene()
    {
        var modes = GameSceneModes.Create();
        // Index 1 holds the Mayhem entry, so this swaps in one without a scene name. The null
        // added at the end must be tolerated when a mode is looked up.
        modes[1] = new CompetitiveSceneMode { modeType = GameMode.Mayhem, sceneName = "" };
        modes.Add(null);
        return modes;
    }

    public static TheoryData<GameMode, bool, string> Failures => new()
    {
        // mode, networked, error or warning
        { GameMode.None, false, "Scene for GameMode None not found!" },
        { GameMode.PostMatch, false, "Scene for GameMode PostMatch not found!" },
        { GameMode.Mayhem, false, "Scene for GameMode Mayhem not found!" },
        { GameMode.FaceToFace, true, "Cannot load scene over network: not in a room." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_load_that_cannot_be_made_is_logged_and_changes_nothing(GameMode mode, bool networked, string message)
    {
        using var rig = new SceneRig(sceneModes: WithEmptyMayhemScene);
        rig.Start();
        rig.Relay.OnConnectedToMaster();
        rig.RunWhile(() => rig.Completed == 0);
        rig.ResetCounts();

        using var log = LogCapture.ExpectErrors();
        if (networked) rig.Controller.LoadSceneNetworked(mode);
        else rig.Controller.LoadSceneLocally(mode);
        rig.RunFor(2);

        // The whole list is compared, so an additional warning or error fails the test too.
        Assert.Equal([message], log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.Empty(rig.ModeChanges);
        Assert.Empty(rig.Loads);
        Assert.Empty(rig.ShownScreens());
        Assert.Null(GameModeManager.CurrentSceneMode);
    }

    [Fact]
    public void A_second_controller_removes_its_own_object_and_the_first_keeps_its_screens()
    {
        using var rig = new SceneRig();
        rig.Start();
        var first = rig.Controller;
        rig.Relay.OnConnectedToMaster();
        rig.RunWhile(() => rig.Completed == 0);

        rig.Controller.LoadSceneLocally(GameMode.MainMenu);
        rig.Relay.OnConnectedToMaster();
        // Counts are not reset in this test, so one completion is already recorded and the loop
        // waits for the second.
        rig.RunWhile(() => rig.Completed == 1);

        Assert.Same(first, SceneController.Instance);
        Assert.Single(rig.World.FindAll<SceneController>());
        Assert.Single(rig.World.FindAll<PhotonEventRelay>());
        Assert.Equal(2, rig.Loads.Count);
    }
}
