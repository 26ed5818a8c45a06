namespace Velkor;

/// <summary>The scene modes of the game: the menu and the three arenas.</summary>
public static class GameSceneModes
{
    /// <summary>A fresh set of the assets, one per mode with a scene.</summary>
    public static List<SceneMode?> Create() =>
    [
        new NeutralSceneMode { modeType = GameMode.MainMenu, sceneName = GameScenes.MainMenu },
        new CompetitiveSceneMode { modeType = GameMode.Mayhem, sceneName = GameScenes.Mayhem, gameType = GameType.BattleRoyale },
        new CompetitiveSceneMode { modeType = GameMode.FaceToFace, sceneName = GameScenes.FaceToFace, gameType = GameType.Race },
        new CompetitiveSceneMode { modeType = GameMode.ColorDash, sceneName = GameScenes.ColorDash, gameType = GameType.BattleRoyale },
    ];
}
