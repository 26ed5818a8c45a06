using System.Numerics;

namespace Velkor.Net;

/// <summary>A networked object's creation: which template, where, its view id, who created it (its owner) and its creation data.</summary>
public sealed record InstantiationRecord(int ViewId, SenderStamp Creator, string Template, Vector3 Position, Quaternion Rotation, object?[]? Data)
{
    public int OwnerActor => Creator.Actor;
}
