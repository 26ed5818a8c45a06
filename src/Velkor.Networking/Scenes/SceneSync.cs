using Velkor.Engine.Logging;
using Velkor.Engine.Scenes;

namespace Velkor.Networking;

/// <summary>
/// Level loads that the room follows: the master's load is published to the room and loaded
/// here; a follower loads what the room names. Incoming dispatch is held from the request until
/// the new scene has started, so no message reaches a half-replaced scene.
/// </summary>
internal sealed class SceneSync(NetworkSession session)
{
    private SceneLoadOperation? _operation;

    /// <summary>The level being loaded through this service, or null.</summary>
    public string? LoadingLevel { get; private set; }

    public bool LoadLevel(string sceneName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sceneName);
        if (!session.World.Scenes.Contains(sceneName))
        {
            Log.Error($"Cannot load level '{sceneName}': no such scene.");
            return false;
        }
        if (IsLoadingOrLoaded(sceneName)) return false;
        var client = session.Client;
        if (client is { InRoom: true, IsMasterClient: true }) return client.LoadScene(sceneName);
        if (client is { InRoom: true }) Log.Info($"Level '{sceneName}' is loaded here only: the room follows its master's loads.");
        Begin(sceneName);
        return true;
    }

    /// <summary>The room (or this master, at once) asks for a level.</summary>
    public void OnLoadRequested(string sceneName)
    {
        if (!session.World.Scenes.Contains(sceneName))
        {
            Log.Warning($"Level '{sceneName}' requested by the room is not a scene here; ignored.");
            return;
        }
        if (!IsLoadingOrLoaded(sceneName)) Begin(sceneName);
    }

    public void Reset()
    {
        _operation = null;
        LoadingLevel = null;
    }

    private bool IsLoadingOrLoaded(string sceneName) =>
        LoadingLevel is not null ? LoadingLevel == sceneName : session.World.ActiveSceneName == sceneName;

    private void Begin(string sceneName)
    {
        if (session.Client is { } client) client.DispatchPaused = true;
        LoadingLevel = sceneName;
        var operation = session.World.LoadScene(sceneName);
        _operation = operation;
        operation.Completed += Finished;
    }

    private void Finished(SceneLoadOperation operation)
    {
        if (!ReferenceEquals(operation, _operation)) return;
        Reset();
        if (session.Client is { } client) client.DispatchPaused = false;
    }
}
