using System.Numerics;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// One observed component's section of a received state-stream message, read value by value in
/// the order written. A value of another type, or reading past the end, throws
/// <see cref="StreamFormatException"/>; the section is then dropped with a warning.
/// </summary>
public sealed class StateReader
{
    private readonly NetReader _reader;

    internal StateReader(NetworkView view, ReadOnlyMemory<byte> section, int senderActor, double sentServerTime)
    {
        View = view;
        _reader = new NetReader(section);
        SenderActor = senderActor;
        SentServerTime = sentServerTime;
    }

    public NetworkView View { get; }

    public int SenderActor { get; }

    /// <summary>The shared time at which the owner sent the message.</summary>
    public double SentServerTime { get; }

    public bool HasMore => _reader.Remaining > 0;

    public bool ReadBool() => Next<bool>();

    public int ReadInt() => Next<int>();

    public float ReadFloat() => Next<float>();

    public double ReadDouble() => Next<double>();

    public Vector3 ReadVector3() => Next<Vector3>();

    public Quaternion ReadQuaternion() => Next<Quaternion>();

    /// <summary>The next value as sent, of any wire type.</summary>
    public object? ReadValue()
    {
        if (!HasMore) throw new StreamFormatException("The section has no more values.");
        try
        {
            return _reader.ReadValue();
        }
        catch (CodecException e)
        {
            throw new StreamFormatException(e.Message);
        }
    }

    private T Next<T>()
    {
        var value = ReadValue();
        return value is T typed
            ? typed
            : throw new StreamFormatException($"Expected {typeof(T).Name}, found {value?.GetType().Name ?? "null"}.");
    }
}
