/*
 * Holds each receiver once and passes an event to them through Failures.Guard, so one that throws
 * is logged and the rest still run.
 */
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>The registered raised-event receivers of a session, called in registration order.</summary>
public sealed class EventReceiverList
{
    private readonly List<IEventReceiver> _receivers = [];

    public int Count => _receivers.Count;

    public bool Contains(IEventReceiver receiver) => _receivers.Contains(receiver);

    public void Add(IEventReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (!_receivers.Contains(receiver)) _receivers.Add(receiver);
    }

    public void Remove(IEventReceiver receiver) => _receivers.Remove(receiver);

    internal void Clear() => _receivers.Clear();

    internal void Dispatch(NetEvent netEvent)
    {
        if (_receivers.Count == 0) return;
        // Walks a copy because OnEvent may add or remove receivers, and changing the list during
        // its own foreach would throw.
        foreach (var receiver in _receivers.ToArray())
        {
            // If A's OnEvent removes B, B is still in the copy but is skipped here.
            if (!_receivers.Contains(receiver)) continue;
            Failures.Guard(receiver, nameof(IEventReceiver.OnEvent), () => receiver.OnEvent(netEvent));
        }
    }
}
