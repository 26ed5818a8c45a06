namespace Velkor.Net;

/// <summary>Why a client ended up disconnected. The names are stable: they are shown to players and logged.</summary>
public enum DisconnectCause
{
    None,
    ExceptionOnConnect,
    Exception,
    ServerTimeout,
    ClientTimeout,
    DisconnectByServerLogic,
    DisconnectByClientLogic,
    DisconnectByServerReasonUnknown,
    InvalidRegion,
    MaxCcuReached,
    ServerShutdown,
    ProtocolViolation,
}
