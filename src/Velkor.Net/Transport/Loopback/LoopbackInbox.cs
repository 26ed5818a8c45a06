/*
 * Holds events until the network's step reaches their due step; it does no locking, so callers
 * hold the network's gate.
 */
namespace Velkor.Net;

/// <summary>Events waiting for their delivery step; earliest due first, send order among equals.</summary>
internal sealed class LoopbackInbox
{
    private readonly PriorityQueue<TransportEvent, (long Due, long Sequence)> _queue = new();
    private long _sequence;

    /// <summary>
    /// PriorityQueue promises no order among equal priorities, so the rising sequence number breaks
    /// ties.
    /// </summary>
    public void Add(long due, TransportEvent transportEvent) => _queue.Enqueue(transportEvent, (due, _sequence++));

    public void Clear() => _queue.Clear();

    public bool TryTake(long currentStep, out TransportEvent transportEvent)
    {
        if (_queue.TryPeek(out _, out var priority) && priority.Due <= currentStep)
        {
            transportEvent = _queue.Dequeue();
            return true;
        }
        transportEvent = default;
        return false;
    }
}
