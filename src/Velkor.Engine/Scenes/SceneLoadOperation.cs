using Velkor.Engine.Logging;
using Velkor.Engine.Routines;

namespace Velkor.Engine.Scenes;

/// <summary>A requested scene load: it completes at the end of the frame in which it was requested, never at once.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 while waiting for the end of the frame, 1 when done.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>False when the scene was unknown and nothing was loaded.</summary>
    public bool Succeeded { get; private set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete(bool succeeded)
    {
        if (IsDone) return;
        Succeeded = succeeded;
        Progress = 1;
        IsDone = true;
        Handlers.InvokeEach(Completed, h => ((Action<SceneLoadOperation>)h)(this),
            (_, e) => $"{e.GetType().Name} in a handler of scene load '{SceneName}': {e.Message}");
    }
}
