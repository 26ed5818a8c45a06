namespace Velkor;

/// <summary>A playable arena: its scene and the kind of round played there.</summary>
public sealed class CompetitiveSceneMode : SceneMode
{
    public GameType gameType;
}
