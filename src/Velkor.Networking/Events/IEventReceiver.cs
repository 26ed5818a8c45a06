using Velkor.Net;

namespace Velkor.Networking;

/// <summary>Receives raised events (code, content, sending actor) while registered with a session.</summary>
public interface IEventReceiver
{
    void OnEvent(NetEvent netEvent);
}
