namespace Velkor.Net.Bench;

/// <summary>
/// A player on the Velkor service: a real client on the public manual transport (the bare players'
/// sockets are manual too, so one bench thread drives many of either) that joins its room and streams one view.
/// </summary>
internal sealed class VelkorPlayer : IBenchPlayer
{
    private readonly UdpClientTransport _transport = UdpClientTransport.CreateManual();
    private readonly NetClient _client;
    private readonly string _room;
    private readonly byte _roomSize;
    private bool _joinAsked;

    public VelkorPlayer(string endpoint, string room, byte roomSize, INetClock clock, DeliverySink sink)
    {
        _room = room;
        _roomSize = roomSize;
        _client = new NetClient(_transport, clock, new ClientSettings { Endpoint = endpoint, TimeoutSeconds = 30 });
        // The copy-free stream event, as the bare players read LiteNetLib's buffer in place: in this
        // process the clients' garbage would otherwise pause the relay under test.
        _client.StreamDataReceived += (_, _, _, data) => sink.Received(data);
        _client.Connect("eu");
    }

    public bool Ready => _client.InRoom;

    public void Pump(float elapsedMs)
    {
        _client.Service();
        if (!_joinAsked && _client.State == ClientState.ConnectedToMaster)
        {
            _joinAsked = true;
            _client.JoinOrCreateRoom(_room, new RoomOptions { MaxPlayers = _roomSize });
        }
        _transport.Update(elapsedMs);
    }

    public void Send(ReadOnlySpan<byte> payload)
    {
        // A view in the player's own id range, which the service lets it stream without creating an object.
        _client.SendStream(_client.LocalPlayer.ActorNumber * 1000 + 1, payload);
    }

    public void Dispose() => _client.Dispose();
}
