using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// Serializes the owned views' observers at the serialization rate and sends what was written at
/// the send rate. A message holds one length-prefixed section per observed component, so a
/// reader that takes less than was written, or nothing, does not shift the next one.
/// </summary>
internal sealed class StateStreamer(NetworkSession session)
{
    public const int DefaultRate = 30;

    private readonly List<(int ViewId, byte[] Data)> _outbox = [];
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
            _outbox.Clear();
            return;
        }
        if (Due(ref _sinceSerialize, deltaSeconds, _serializationRate)) SerializeOwnedViews(client);
        if (Due(ref _sinceSend, deltaSeconds, _sendRate)) SendOutbox(client);
    }

    public void Receive(StreamMessage message)
    {
        var view = session.Views.Find(message.ViewId);
        // Streams for a view not built here yet are normal just after joining.
        if (view is null || view.IsMine) return;
        if (message.Sender != view.OwnerActor)
        {
            Log.Warning($"State stream of view {view.ViewId} ('{view.Name}') from actor {message.Sender} dropped: the view is actor {view.OwnerActor}'s.");
            return;
        }
        if (!TryReadSections(message.Data, out var sections))
        {
            Log.Warning($"Malformed state stream of view {view.ViewId} ('{view.Name}') from actor {message.Sender} dropped.");
            return;
        }
        var observed = view.ObservedComponents;
        for (var i = 0; i < sections.Length && i < observed.Count; i++)
        {
            if (sections[i].Length == 0 || observed[i] is not IStreamObserver observer || !IsRunning(observed[i])) continue;
            var reader = new StateReader(view, sections[i], message.Sender, message.SentServerTime);
            try
            {
                observer.OnDeserialize(reader);
            }
            catch (StreamFormatException e)
            {
                Log.Warning($"State stream section {i} of view {view.ViewId} ('{view.Name}') for {observed[i].GetType().Name} dropped: {e.Message}");
            }
            catch (Exception e)
            {
                Failures.Report(observed[i], nameof(IStreamObserver.OnDeserialize), e);
            }
        }
    }

    public void Clear() => _outbox.Clear();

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
        foreach (var view in session.Views.All())
        {
            if (!view.IsMine || !view.IsActiveAndEnabled) continue;
            var observed = view.ObservedComponents;
            if (observed.Count == 0) continue;
            var sentTime = client.ServerTime;
            var payload = new NetWriter();
            var written = false;
            try
            {
                payload.WriteCount(observed.Count);
                foreach (var component in observed)
                {
                    var section = Serialize(view, component, sentTime);
                    written |= section.Length > 0;
                    payload.WriteBytes(section);
                }
            }
            catch (CodecException e)
            {
                Log.Error($"State stream of view {view.ViewId} ('{view.Name}') not sent: {e.Message}");
                continue;
            }
            if (written) _outbox.Add((view.ViewId, payload.ToArray()));
        }
    }

    private static byte[] Serialize(NetworkView view, Component component, double sentTime)
    {
        if (component is not IStreamObserver observer || !IsRunning(component)) return [];
        var writer = new StateWriter(view, sentTime);
        try
        {
            observer.OnSerialize(writer);
            return writer.Written.ToArray();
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
        foreach (var (viewId, data) in _outbox) client.SendStream(viewId, data);
        _outbox.Clear();
    }

    private static bool IsRunning(Component component) =>
        component.IsAlive() && (component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : component.Owner.ActiveInHierarchy);

    private static bool TryReadSections(byte[] data, out byte[][] sections)
    {
        try
        {
            var reader = new NetReader(data);
            sections = new byte[reader.ReadCount(2)][];
            for (var i = 0; i < sections.Length; i++) sections[i] = reader.ReadBytes();
            reader.EnsureEnd();
            return true;
        }
        catch (CodecException)
        {
            sections = [];
            return false;
        }
    }
}
