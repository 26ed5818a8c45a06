using Velkor.Engine;

namespace Velkor;

public sealed partial class SceneController
{
    /// <summary>
    /// The loading screen shown for loads of one mode. The screen object must live across loads
    /// like the controller (a child of its object) and stays inactive while not shown.
    /// </summary>
    public sealed class LoadingScreenData
    {
        public GameMode modeType;

        public SceneObject? sceneInstance;
    }
}
