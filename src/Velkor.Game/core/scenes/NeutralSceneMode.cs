namespace Velkor;

/// <summary>A scene without a round, such as the main menu.</summary>
public sealed class NeutralSceneMode : SceneMode;
