using Velkor.Engine;

namespace Velkor.Networking;

/// <summary>
/// Runs a world's networking session in the frame: the client is pumped (and its callbacks
/// dispatched) in the network pump phase, state streams go out in the network send phase, and
/// the session lets go of its client when the world is torn down.
/// </summary>
public sealed class NetworkSystem : WorldSystem
{
    private NetworkSession? _session;

    public NetworkSession Session => _session ??= new NetworkSession(World);

    protected override void PumpNetwork() => Session.Pump();

    protected override void SendNetwork() => Session.Flush(World.Time.UnscaledDeltaTime);

    protected override void SceneStarted(string sceneName) => Session.OnSceneStarted();

    protected override void Shutdown() => Session.Shutdown();
}
