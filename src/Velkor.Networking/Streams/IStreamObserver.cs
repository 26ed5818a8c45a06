namespace Velkor.Networking;

/// <summary>
/// A component whose state streams through its object's network view: written on the view's
/// owner at the serialization rate, read on every other client when a message arrives.
/// </summary>
public interface IStreamObserver
{
    void OnSerialize(StateWriter writer);

    void OnDeserialize(StateReader reader);
}
