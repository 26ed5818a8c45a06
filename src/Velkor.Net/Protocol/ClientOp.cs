namespace Velkor.Net;

/// <summary>Codes of the messages a client sends; the first byte of every message.</summary>
internal enum ClientOp : byte
{
    Hello = 1,
    Ping = 2,
    JoinLobby = 3,
    LeaveLobby = 4,
    EnterRoom = 5,
    LeaveRoom = 6,
    SetNickname = 7,
    SetProperties = 8,
    SetRoomFlags = 9,
    SetMaster = 10,
    RaiseEvent = 11,
    RemoteCall = 12,
    Instantiate = 13,
    Destroy = 14,
    Stream = 15,
}
