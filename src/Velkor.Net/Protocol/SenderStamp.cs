namespace Velkor.Net;

/// <summary>
/// Who sent a property write, raised event, remote call or networked creation, as the server
/// saw it on arrival: the sending actor, and whether that actor was the room's master then.
/// The server sets it; nothing a client sends can change it. A replayed message keeps the
/// stamp of when it was first sent.
/// </summary>
public readonly record struct SenderStamp(int Actor, bool WasMaster);
