/*
 * Checks how the game mode keeps up with scenes that the room's master loads and this client
 * follows. The bare client joins first and is therefore master; its loads may come before, after
 * or without a networked request on the rig's side. Whatever the order, the scene's objects must
 * be created under the right mode, and that mode announced once.
 */
namespace Velkor.Game.Tests.Core;

public sealed class SyncedSceneTests
{
    /// <summary>
    /// With null the synchronised scene arrives while no mode is set; with Mayhem it has to replace
    /// the mode of an earlier arena.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(GameScenes.Mayhem)]
    public void A_synchronised_scene_that_arrives_before_the_announce_is_created_under_the_mode_of_its_name(string? previousArena)
    {
        using var rig = new SceneRig(network: true);
        var master = rig.BareClientInRoom();
        rig.StartInRoom();
        Assert.Null(GameModeManager.CurrentSceneMode);
        List<(string, GameMode)> expected = [];
        if (previousArena is not null)
        {
            master.LoadScene(previousArena);
            rig.RunWhile(() => rig.Loads.Count == 0);
            // Parsing works because each arena's scene name equals its mode's name. The entry
            // stays expected after the reset below, since ModesAtCreation is not cleared by it.
            expected.Add((previousArena, Enum.Parse<GameMode>(previousArena)));
            rig.ResetCounts();
        }

        master.LoadScene(GameScenes.ColorDash);
        rig.RunWhile(() => rig.Loads.Count == 0);

        expected.Add((GameScenes.ColorDash, GameMode.ColorDash));
        Assert.Equal(expected, rig.ModesAtCreation);
        Assert.True(GameModeManager.IsMode(GameMode.ColorDash));
        Assert.Equal([GameMode.ColorDash], rig.ModeChanges);
        Assert.Empty(rig.ShownScreens());
    }

    [Fact]
    public void Joining_a_room_that_is_already_in_an_arena_creates_it_under_the_arenas_mode()
    {
        using var rig = new SceneRig(network: true);
        var master = rig.BareClientInRoom();
        // The room already has its scene when the rig joins, so joining itself has to bring the
        // scene and its mode.
        master.LoadScene(GameScenes.FaceToFace);

        rig.StartInRoom();

        Assert.Equal([(GameScenes.FaceToFace, GameMode.FaceToFace)], rig.ModesAtCreation);
        Assert.True(GameModeManager.IsMode(GameMode.FaceToFace));
    }

    [Fact]
    public void The_late_networked_request_for_the_scene_already_here_neither_covers_it_nor_announces_again()
    {
        using var rig = new SceneRig(network: true);
        var master = rig.BareClientInRoom();
        rig.StartInRoom();
        master.LoadScene(GameScenes.Mayhem);
        rig.RunWhile(() => rig.Loads.Count == 0);

        // The scene and its mode came with the master's load, so this request finds nothing left
        // to do and must not put a screen over the running arena.
        rig.Controller.LoadSceneNetworked(GameMode.Mayhem);
        rig.RunFor(3);

        Assert.Empty(rig.ShownScreens());
        Assert.Equal([GameMode.Mayhem], rig.ModeChanges);
        Assert.Single(rig.Loads);
        // Neither count can be negative, so a zero sum means that both events stayed silent.
        Assert.Equal(0, rig.Started + rig.Completed);
    }

    [Fact]
    public void A_scene_loaded_for_the_announced_mode_announces_nothing_more()
    {
        using var rig = new SceneRig(network: true);
        var master = rig.BareClientInRoom();
        rig.StartInRoom();

        rig.Controller.LoadSceneNetworked(GameMode.FaceToFace);
        // Enough time for the screen to fade in, so the follower is already waiting when the
        // master's scene arrives.
        rig.RunFor(0.5);
        master.LoadScene(GameScenes.FaceToFace);
        rig.RunWhile(() => rig.Completed == 0);

        Assert.Equal([GameMode.FaceToFace], rig.ModeChanges);
    }
}
