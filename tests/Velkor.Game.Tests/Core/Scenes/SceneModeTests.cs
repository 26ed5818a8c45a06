/*
 * Pins down what a scene mode says about itself and when one becomes current. The first and last
 * tests look at mode objects directly: their game type, scene name and competitive or neutral
 * flag. The two between them run a rig and read GameModeManager, whose current mode follows load
 * requests and not the scene on screen.
 */
using Velkor.Extensions;

namespace Velkor.Game.Tests.Core;

public sealed class SceneModeTests
{
    /// <summary>
    /// The failing rows also give Race as the out value, so the returned bool has to be checked
    /// before the type is used. The null row shows that the extension accepts a missing mode.
    /// </summary>
    public static TheoryData<SceneMode?, bool, GameType> GameTypes => new()
    {
        { new CompetitiveSceneMode { modeType = GameMode.Mayhem, gameType = GameType.BattleRoyale }, true, GameType.BattleRoyale },
        { new CompetitiveSceneMode { modeType = GameMode.FaceToFace, gameType = GameType.Race }, true, GameType.Race },
        { new NeutralSceneMode { modeType = GameMode.MainMenu }, false, GameType.Race },
        { null, false, GameType.Race },
    };

    [Theory]
    [MemberData(nameof(GameTypes))]
    public void Only_a_competitive_mode_has_a_game_type(SceneMode? sceneMode, bool found, GameType expected)
    {
        Assert.Equal(found, sceneMode.TryGetGameType(out var gameType));
        Assert.Equal(expected, gameType);
    }

    [Fact]
    public void No_mode_is_current_before_the_first_load_request()
    {
        using var rig = new SceneRig();
        rig.Start();
        rig.RunFor(0.5);

        // The start-up menu is showing, but no load was requested for it, so not even MainMenu
        // counts as the current mode.
        Assert.Null(GameModeManager.CurrentSceneMode);
        Assert.False(GameModeManager.IsMode(GameMode.Mayhem));
        Assert.False(GameModeManager.IsMode(GameMode.MainMenu));
        Assert.False(GameModeManager.IsMode(GameMode.None));
    }

    [Fact]
    public void The_mode_changes_when_the_load_is_requested_while_the_old_scene_is_still_shown()
    {
        using var rig = new SceneRig();
        rig.Start();
        rig.Controller.LoadSceneLocally(GameMode.FaceToFace);

        Assert.True(GameModeManager.IsMode(GameMode.FaceToFace));
        // No time has passed since the request, so the fade and the load are still to come.
        Assert.Equal(GameScenes.MainMenu, rig.World.ActiveSceneName);
        Assert.Equal([GameMode.FaceToFace], rig.ModeChanges);
        Assert.True(GameModeManager.CurrentSceneMode.TryGetGameType(out var type));
        Assert.Equal(GameType.Race, type);
    }

    [Fact]
    public void The_game_has_one_scene_mode_per_playable_scene()
    {
        var modes = GameSceneModes.Create();

        // A failed lookup is turned into null here, so the menu's entry cannot be mistaken for a
        // Race mode.
        Assert.Equal(
            [(GameMode.MainMenu, "MainMenu", false, (GameType?)null), (GameMode.Mayhem, "Mayhem", true, GameType.BattleRoyale),
             (GameMode.FaceToFace, "FaceToFace", true, GameType.Race), (GameMode.ColorDash, "ColorDash", true, GameType.BattleRoyale)],
            modes.Select(m => (m!.modeType, m.sceneName, m.IsCompetitive, m.TryGetGameType(out var t) ? t : (GameType?)null)));
        // Unequal flags mean that exactly one of the two holds for each mode.
        Assert.All(modes, m => Assert.NotEqual(m!.IsCompetitive, m.IsNeutral));
    }
}
