namespace Velkor.Networking;

/// <summary>
/// A component on the root of a networked object, told when the object has been built on this
/// client (the creator included), after the object's creation and enable callbacks.
/// </summary>
public interface IInstantiationObserver
{
    void OnNetworkInstantiated(NetworkView view);
}
