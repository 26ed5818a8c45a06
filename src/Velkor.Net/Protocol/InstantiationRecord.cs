using System.Numerics;

namespace Velkor.Net;

/// <summary>A networked object's creation: which template, where, its view id, its owner and its creation data.</summary>
public sealed record InstantiationRecord(int ViewId, int OwnerActor, string Template, Vector3 Position, Quaternion Rotation, object?[]? Data);
