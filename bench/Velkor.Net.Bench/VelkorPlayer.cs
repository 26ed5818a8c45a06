namespace Velkor.Net.Bench;

/// <summary>
/// A player on the Velkor service: a real client on the public manual transport (the bare players'
/// sockets are manual too, so one bench thread drives many of either) that joins its room and
/// streams one view, or pings with events to all, alone in its room, the server's echo the pong.
/// </summary>
internal sealed class VelkorPlayer : IBenchPlayer
{
    private const byte PingCode = 1;

    private readonly UdpClientTransport _transport = UdpClientTransport.CreateManual();
    private readonly NetClient _client;
    private readonly string _room;
    private readonly byte _roomSize;
    private readonly bool _pingPong;
    private bool _joinAsked;
    private bool _replied;
    private byte[] _ping = [];

    public VelkorPlayer(string endpoint, string room, byte roomSize, INetClock clock, DeliverySink sink, bool pingPong = false)
    {
        _room = room;
        _roomSize = roomSize;
        _pingPong = pingPong;
        _client = new NetClient(_transport, clock, new ClientSettings { Endpoint = endpoint, TimeoutSeconds = 30 });
        // The copy-free stream event, as the bare players read LiteNetLib's buffer in place: in this
        // process the clients' garbage would otherwise pause the relay under test.
        _client.StreamDataReceived += (_, _, _, data) => sink.Received(data);
        _client.EventReceived += e =>
        {
            if (e.Code != PingCode || e.Content is not byte[] pong) return;
            sink.Received(pong);
            _replied = true;
        };
        _client.Connect("eu");
    }

    public bool Ready => _client.InRoom;

    public void Receive()
    {
        _client.Service();
        if (!_joinAsked && _client.State == ClientState.ConnectedToMaster)
        {
            _joinAsked = true;
            _client.JoinOrCreateRoom(_room, new RoomOptions { MaxPlayers = _roomSize });
        }
    }

    public bool TakeReply()
    {
        var replied = _replied;
        _replied = false;
        return replied;
    }

    public void Transmit(float elapsedMs) => _transport.Update(elapsedMs);

    public void Send(ReadOnlySpan<byte> payload)
    {
        if (_pingPong)
        {
            if (_ping.Length != payload.Length) _ping = new byte[payload.Length];
            payload.CopyTo(_ping);
            _client.RaiseEvent(PingCode, _ping, EventReceivers.All, reliable: true);
            return;
        }
        // A view in the player's own id range, which the service lets it stream without creating an object.
        _client.SendStream(_client.LocalPlayer.ActorNumber * 1000 + 1, payload);
    }

    public void Dispose() => _client.Dispose();
}
