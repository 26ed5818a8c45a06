using System.Numerics;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// One observed component's section of a received state-stream message, read value by value in
/// the order written. Reading past the end throws <see cref="StreamFormatException"/>, a value
/// of another type a <see cref="CodecException"/>; either way the section is dropped with a warning.
/// </summary>
public sealed class StateReader
{
    private readonly NetReader _reader = new(ReadOnlyMemory<byte>.Empty);

    internal StateReader()
    {
    }

    /// <summary>Starts on another section: the streamer keeps one reader for all it receives.</summary>
    internal void Begin(NetworkView view, ReadOnlyMemory<byte> section, int senderActor, double sentServerTime)
    {
        View = view;
        _reader.Load(section);
        SenderActor = senderActor;
        SentServerTime = sentServerTime;
    }

    public NetworkView View { get; private set; } = null!;

    public int SenderActor { get; private set; }

    /// <summary>The shared time at which the owner sent the message.</summary>
    public double SentServerTime { get; private set; }

    public bool HasMore => _reader.Remaining > 0;

    public bool ReadBool() => More()._reader.ReadTaggedBool();

    public int ReadInt() => More()._reader.ReadTaggedInt();

    public float ReadFloat() => More()._reader.ReadTaggedFloat();

    public double ReadDouble() => More()._reader.ReadTaggedDouble();

    public Vector3 ReadVector3() => More()._reader.ReadTaggedVector3();

    public Quaternion ReadQuaternion() => More()._reader.ReadTaggedQuaternion();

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

    private StateReader More() => HasMore ? this : throw new StreamFormatException("The section has no more values.");
}
