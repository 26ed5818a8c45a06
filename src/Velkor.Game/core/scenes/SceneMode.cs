namespace Velkor;

/// <summary>
/// Describes one scene of the game: the mode it belongs to and the engine's name of the scene.
/// Made as data by the scene builders; at most one per mode.
/// </summary>
public abstract class SceneMode
{
    public GameMode modeType;

    public string sceneName = "";

    public virtual bool IsNeutral => this is NeutralSceneMode;

    public bool IsCompetitive => this is CompetitiveSceneMode;
}
