namespace Velkor.Net;

/// <summary>Codes of the messages the server sends; the first byte of every message.</summary>
internal enum ServerOp : byte
{
    Welcome = 1,
    Pong = 2,
    LobbyJoined = 3,
    RoomListUpdate = 4,
    LobbyLeft = 5,
    EnterFailed = 6,
    RoomJoined = 7,
    PlayerEntered = 8,
    PlayerLeft = 9,
    MasterChanged = 10,
    LeftRoom = 11,
    RoomFlags = 12,
    PropertiesChanged = 13,
    PropertiesRefused = 14,
    Error = 15,
    Event = 16,
    RemoteCall = 17,
    Instantiate = 18,
    Destroy = 19,
    Stream = 20,
    Nickname = 21,
}
