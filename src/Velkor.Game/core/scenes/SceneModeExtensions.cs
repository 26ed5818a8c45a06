namespace Velkor.Extensions;

public static class SceneModeExtensions
{
    /// <summary>The round type of a competitive scene mode; <see cref="GameType.Race"/> and false for anything else.</summary>
    public static bool TryGetGameType(this SceneMode? sceneMode, out GameType gameType)
    {
        if (sceneMode is CompetitiveSceneMode competitive)
        {
            gameType = competitive.gameType;
            return true;
        }
        gameType = GameType.Race;
        return false;
    }
}
