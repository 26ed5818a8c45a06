using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// Serializes the owned views' observers at the serialization rate and sends what was written at
/// the send rate. A message holds one length-prefixed section per observed component, so a
/// reader that takes less than was written, or nothing, does not shift the next one. The count
/// and the lengths are compact counts: a section under 128 bytes costs one byte of framing.
/// </summary>
internal sealed class StateStreamer(NetworkSession session)
{
    public const int DefaultRate = 30;

    // Kept from tick to tick: sending allocates nothing once warm, and a received message is copied once.
    private readonly List<(int ViewId, NetWriter Payload)> _outbox = [];
    private readonly Stack<NetWriter> _sparePayloads = new();
    private readonly StateWriter _section = new();
    private readonly StateReader _reader = new();
    private readonly NetReader _sections = new(ReadOnlyMemory<byte>.Empty);
    private readonly List<NetworkView> _views = [];
    private readonly List<Component> _observed = [];
    private readonly List<ReadOnlyMemory<byte>> _received = [];
    private byte[] _receiveBuffer = [];
    private int _sendRate = DefaultRate;
    private int _serializationRate = DefaultRate;
    private double _sinceSerialize = double.MaxValue;
    private double _sinceSend = double.MaxValue;

    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the send rate must be positive");
    }

    public int SerializationRate
    {
        get => _serializationRate;
        set => _serializationRate = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the serialization rate must be positive");
    }

    public void Tick(double deltaSeconds)
    {
        var client = session.Client;
        if (client is null || !client.InRoom)
        {
            Clear();
            return;
        }
        if (Due(ref _sinceSerialize, deltaSeconds, _serializationRate)) SerializeOwnedViews(client);
        if (Due(ref _sinceSend, deltaSeconds, _sendRate)) SendOutbox(client);
    }

    /// <summary>A received message; <paramref name="data"/> is valid only during the call.</summary>
    public void Receive(int viewId, int sender, double sentServerTime, ReadOnlySpan<byte> data)
    {
        var view = session.Views.Find(viewId);
        // Streams for a view not built here yet are normal just after joining.
        if (view is null || view.IsMine) return;
        if (sender != view.OwnerActor)
        {
            Log.Warning($"State stream of view {view.ViewId} ('{view.Name}') from actor {sender} dropped: the view is actor {view.OwnerActor}'s.");
            return;
        }
        if (!TryReadSections(data))
        {
            Log.Warning($"Malformed state stream of view {view.ViewId} ('{view.Name}') from actor {sender} dropped.");
            return;
        }
        view.CollectObserved(_observed);
        for (var i = 0; i < _received.Count && i < _observed.Count; i++)
        {
            var component = _observed[i];
            if (_received[i].IsEmpty || component is not IStreamObserver observer || !IsRunning(component)) continue;
            _reader.Begin(view, _received[i], sender, sentServerTime);
            try
            {
                observer.OnDeserialize(_reader);
            }
            catch (Exception e) when (e is StreamFormatException or CodecException)
            {
                Log.Warning($"State stream section {i} of view {view.ViewId} ('{view.Name}') for {component.GetType().Name} dropped: {e.Message}");
            }
            catch (Exception e)
            {
                Failures.Report(component, nameof(IStreamObserver.OnDeserialize), e);
            }
        }
        _observed.Clear();
        _received.Clear();
    }

    public void Clear()
    {
        foreach (var (_, payload) in _outbox) _sparePayloads.Push(payload);
        _outbox.Clear();
    }

    // At most one tick per frame, and a long frame does not queue a burst of ticks.
    private static bool Due(ref double elapsed, double delta, int rate)
    {
        var interval = 1.0 / rate;
        elapsed = elapsed == double.MaxValue ? interval : elapsed + delta;
        if (elapsed < interval) return false;
        elapsed = Math.Min(elapsed - interval, interval);
        return true;
    }

    private void SerializeOwnedViews(NetClient client)
    {
        session.Views.CollectLive(_views);
        foreach (var view in _views)
        {
            if (!view.IsMine || !view.IsActiveAndEnabled) continue;
            view.CollectObserved(_observed);
            if (_observed.Count == 0) continue;
            var sentTime = client.ServerTime;
            var payload = _sparePayloads.TryPop(out var spare) ? spare : new NetWriter();
            payload.Reset();
            var written = false;
            try
            {
                payload.WriteCompactCount(_observed.Count);
                foreach (var component in _observed)
                {
                    var section = Serialize(view, component, sentTime);
                    written |= section.Length > 0;
                    payload.WriteCompactBytes(section);
                }
            }
            catch (CodecException e)
            {
                Log.Error($"State stream of view {view.ViewId} ('{view.Name}') not sent: {e.Message}");
                written = false;
            }
            if (written) _outbox.Add((view.ViewId, payload));
            else _sparePayloads.Push(payload);
        }
        _views.Clear();
        _observed.Clear();
    }

    /// <summary>The section a component writes, valid until the next one is written; empty when it writes nothing or fails.</summary>
    private ReadOnlySpan<byte> Serialize(NetworkView view, Component component, double sentTime)
    {
        if (component is not IStreamObserver observer || !IsRunning(component)) return [];
        _section.Begin(view, sentTime);
        try
        {
            observer.OnSerialize(_section);
            return _section.Written;
        }
        catch (CodecException e)
        {
            Log.Error($"{component.GetType().Name} on '{view.Name}' wrote a value that cannot be sent: {e.Message}");
        }
        catch (Exception e)
        {
            Failures.Report(component, nameof(IStreamObserver.OnSerialize), e);
        }
        return [];
    }

    private void SendOutbox(NetClient client)
    {
        foreach (var (viewId, payload) in _outbox)
        {
            try
            {
                client.SendStream(viewId, payload.WrittenSpan);
            }
            catch (CodecException e)
            {
                // Each section fits, but together they may not: this message is lost, the others go.
                Log.Error($"State stream of view {viewId} not sent: {e.Message}");
            }
        }
        Clear();
    }

    private static bool IsRunning(Component component) =>
        component.IsAlive() && (component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : component.Owner.ActiveInHierarchy);

    /// <summary>
    /// Checks the whole message before any observer reads from it, and keeps a copy whose
    /// sections <see cref="_received"/> points into.
    /// </summary>
    private bool TryReadSections(ReadOnlySpan<byte> data)
    {
        _received.Clear();
        if (_receiveBuffer.Length < data.Length) _receiveBuffer = new byte[Math.Max(data.Length, 2 * _receiveBuffer.Length)];
        data.CopyTo(_receiveBuffer);
        var message = _receiveBuffer.AsMemory(0, data.Length);
        try
        {
            _sections.Load(message);
            var count = _sections.ReadCompactCount(1);
            for (var i = 0; i < count; i++)
            {
                var length = _sections.ReadCompactBytesAsSpan().Length;
                var end = message.Length - _sections.Remaining;
                _received.Add(message.Slice(end - length, length));
            }
            _sections.EnsureEnd();
            return true;
        }
        catch (CodecException)
        {
            _received.Clear();
            return false;
        }
    }
}
