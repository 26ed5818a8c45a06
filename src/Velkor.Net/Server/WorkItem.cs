namespace Velkor.Net;

/// <summary>What the lobby hands a room worker: a connection entering one of its rooms, a message of a seated connection, or a connection gone.</summary>
internal readonly record struct WorkItem(WorkItemKind Kind, ServerConnection Connection, PooledMessage Message = default, ServerRoom? Room = null, EnterRequest? Request = null, bool Created = false);

internal enum WorkItemKind
{
    Enter,
    Message,
    Gone,
}
