using Velkor.Engine;

namespace Velkor.Networking;

/// <summary>
/// A behaviour that works with the networking service of its world: its object's network view
/// and the session it belongs to.
/// </summary>
public abstract class NetworkBehaviour : Behaviour
{
    private NetworkView? _view;

    /// <summary>The network view on this behaviour's object, or null when it has none.</summary>
    public NetworkView? View
    {
        get
        {
            if (!_view.IsAlive()) _view = GetComponent<NetworkView>();
            return _view;
        }
    }

    /// <summary>The networking session of this behaviour's world.</summary>
    public NetworkSession Session => NetworkSession.Of(World);
}
