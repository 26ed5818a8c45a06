using System.Net;
using LiteNetLib;

namespace Velkor.Net;

/// <summary>
/// Client transport over LiteNetLib; the endpoint is "host:port". Events are collected when the
/// owner polls. A client sends a handful of messages a frame, so each send wakes LiteNetLib's
/// logic thread to go out at once rather than on its send timer.
/// </summary>
public sealed class UdpClientTransport : IClientTransport
{
    private readonly UdpSettings _settings;
    private readonly NetManager _manager;
    private readonly UdpInbox _events = new();
    private readonly bool _manual;
    private NetPeer? _peer;
    private bool _linked;

    public UdpClientTransport(UdpSettings? settings = null)
        : this(settings, manual: false)
    {
    }

    private UdpClientTransport(UdpSettings? settings, bool manual)
    {
        _manual = manual;
        _settings = settings ?? new UdpSettings();
        var listener = new EventBasedNetListener();
        // LiteNetLib reports a host it cannot resolve with a peer of null, after Connect has
        // already returned null for it: only events of the current peer count.
        listener.PeerConnectedEvent += peer =>
        {
            if (peer is null || peer != _peer) return;
            _linked = true;
            _events.Add(new TransportEvent(TransportEventKind.Connected, peer.Id));
        };
        listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            if (peer is not null && peer == _peer) _events.AddData(peer.Id, reader.GetRemainingBytesSpan());
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer is null || peer != _peer) return;
            _peer = null;
            _events.Add(_linked ? Closed(peer.Id, info) : ConnectFailed(peer.Id, Describe(info.Reason)));
        };
        _manager = UdpChannels.CreateManager(listener, _settings);
        if (!_manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, manual)) throw new InvalidOperationException("Cannot open a UDP socket.");
    }

    /// <summary>
    /// A transport without threads of its own, for a program that drives many connections from
    /// one thread: it receives when polled and sends only when its owner calls <see cref="Update"/>.
    /// </summary>
    public static UdpClientTransport CreateManual(UdpSettings? settings = null) => new(settings, manual: true);

    /// <summary>Sends what is queued and runs the connection's timers; only for a transport made by <see cref="CreateManual"/>.</summary>
    public void Update(float elapsedMs)
    {
        if (!_manual) throw new InvalidOperationException("This transport sends on its own thread.");
        _manager.ManualUpdate(elapsedMs);
    }

    public void Connect(string endpoint)
    {
        if (_peer is not null) throw new InvalidOperationException("Already connected.");
        _linked = false;
        var colon = endpoint.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(endpoint.AsSpan(colon + 1), out var port) || port is <= 0 or > 65535)
        {
            _events.Add(ConnectFailed(0, "not a host:port address"));
            return;
        }
        _peer = _manager.Connect(endpoint[..colon], port, _settings.ConnectionKey);
        if (_peer is null) _events.Add(ConnectFailed(0, "unknown host"));
    }

    public void Send(ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (_peer is null) return;
        var (channel, method) = UdpChannels.For(delivery);
        UdpSend.Try(_peer, message, channel, method);
        if (!_manual) _manager.TriggerUpdate();
    }

    public void Disconnect()
    {
        if (_peer is not { } peer) return;
        _peer = null;
        _manager.DisconnectPeer(peer);
        _events.Clear();
        _events.Add(new TransportEvent(TransportEventKind.Disconnected, peer.Id, Reason: TransportCloseReason.ClosedLocally));
    }

    public bool TryReceive(out TransportEvent transportEvent)
    {
        if (_events.IsEmpty) _manager.PollEvents();
        return _events.TryTake(out transportEvent);
    }

    private static TransportEvent ConnectFailed(int peerId, string why) =>
        new(TransportEventKind.Disconnected, peerId, Reason: TransportCloseReason.ConnectFailed, Detail: why);

    private static TransportEvent Closed(int peerId, DisconnectInfo info) =>
        new(TransportEventKind.Disconnected, peerId,
            Reason: info.Reason == DisconnectReason.Timeout ? TransportCloseReason.Timeout : TransportCloseReason.ClosedByRemote,
            RemoteReason: info.AdditionalData is { AvailableBytes: > 0 } data ? data.GetByte() : null);

    private static string Describe(DisconnectReason reason) => reason switch
    {
        DisconnectReason.ConnectionFailed => "no answer",
        DisconnectReason.ConnectionRejected => "refused",
        DisconnectReason.HostUnreachable => "host unreachable",
        DisconnectReason.NetworkUnreachable => "network unreachable",
        DisconnectReason.UnknownHost => "unknown host",
        _ => reason.ToString(),
    };

    public void Dispose()
    {
        Disconnect();
        _events.Clear();
        _manager.Stop(true);
    }
}
