using System.Buffers;
using System.Collections.Concurrent;

namespace Velkor.Net;

/// <summary>
/// Events collected from LiteNetLib (during a poll, or on its own threads as they arrive) until
/// the owner takes them, on one thread. LiteNetLib recycles its reader when the receive callback
/// returns, so a message is copied into a pooled buffer, which goes back to the pool when the
/// owner takes the next event. Whoever waits for traffic hears of each arrival through <see cref="Arrived"/>.
/// </summary>
/// <remarks>
/// The pool is the inbox's own: one poll can hold hundreds of messages at once, more than the
/// shared pool keeps, and the garbage that overflow makes is what the pool is here to avoid.
/// Messages longer than one datagram are rare and get buffers of their own.
/// </remarks>
/// <param name="buffersPerSize">
/// How many buffers of one size the pool keeps: as many as one poll may hold at once, so that
/// the backlog after a stall is served from the pool rather than allocated.
/// </param>
internal sealed class UdpInbox(int buffersPerSize = UdpInbox.ClientBuffersPerSize)
{
    /// <summary>A client receives a few hundred messages a second; a poll rarely holds more than this.</summary>
    public const int ClientBuffersPerSize = 1024;

    /// <summary>
    /// A relaying server takes tens of thousands of messages a second; after a stall of a few
    /// hundred milliseconds one poll holds all that arrived meanwhile.
    /// </summary>
    public const int ServerBuffersPerSize = 16_384;

    private const int MaxPooledBytes = 2048;

    private readonly ArrayPool<byte> _pool = ArrayPool<byte>.Create(MaxPooledBytes, buffersPerSize);
    private readonly ConcurrentQueue<(TransportEvent Event, byte[]? Buffer)> _queue = new();
    private byte[]? _lent;

    public bool IsEmpty => _queue.IsEmpty;

    /// <summary>Called after every event added, on the thread that added it.</summary>
    public Action? Arrived { get; set; }

    /// <summary>Offered every message before it is queued, and told of every connection before its Connected event.</summary>
    public IArrivalSink? Sink { get; set; }

    public void Add(TransportEvent transportEvent)
    {
        if (transportEvent.Kind == TransportEventKind.Connected) Sink?.Opened(transportEvent.ConnectionId);
        _queue.Enqueue((transportEvent, null));
        Arrived?.Invoke();
    }

    public void AddData(int connectionId, ReadOnlySpan<byte> data)
    {
        if (Sink?.TryTake(connectionId, data) == true) return;
        var buffer = _pool.Rent(data.Length);
        data.CopyTo(buffer);
        _queue.Enqueue((new TransportEvent(TransportEventKind.Data, connectionId, buffer.AsMemory(0, data.Length)), buffer));
        Arrived?.Invoke();
    }

    public bool TryTake(out TransportEvent transportEvent)
    {
        Return(ref _lent);
        if (!_queue.TryDequeue(out var item))
        {
            transportEvent = default;
            return false;
        }
        (transportEvent, _lent) = item;
        return true;
    }

    /// <summary>
    /// Drops what is waiting. The buffer of the event last taken stays with its reader, which may
    /// still be reading it; it returns to the pool on the next take, or is left to the collector.
    /// </summary>
    public void Clear()
    {
        while (_queue.TryDequeue(out var item)) Return(ref item.Buffer);
    }

    private void Return(ref byte[]? buffer)
    {
        if (buffer is null) return;
        _pool.Return(buffer);
        buffer = null;
    }
}
