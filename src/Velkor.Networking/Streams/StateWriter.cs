using System.Numerics;
using Velkor.Net;

namespace Velkor.Networking;

/// <summary>
/// One observed component's section of a state-stream message. Values are written with their
/// wire types, so the reading side can check each one.
/// </summary>
public sealed class StateWriter
{
    private readonly NetWriter _writer = new();

    internal StateWriter() { }

    public NetworkView View { get; private set; } = null!;

    /// <summary>The shared time the message is stamped with.</summary>
    public double SentServerTime { get; private set; }

    public bool IsEmpty => _writer.Length == 0;

    internal ReadOnlySpan<byte> Written => _writer.WrittenSpan;

    /// <summary>Starts an empty section: the streamer keeps one writer for all its sections.</summary>
    internal void Begin(NetworkView view, double sentServerTime)
    {
        View = view;
        SentServerTime = sentServerTime;
        _writer.Reset();
    }

    public void WriteBool(bool value) => _writer.WriteTagged(value);

    public void WriteInt(int value) => _writer.WriteTagged(value);

    public void WriteFloat(float value) => _writer.WriteTagged(value);

    public void WriteDouble(double value) => _writer.WriteTagged(value);

    public void WriteVector3(Vector3 value) => _writer.WriteTagged(value);

    public void WriteQuaternion(Quaternion value) => _writer.WriteTagged(value);

    /// <summary>Any value of the wire's closed list (strings, arrays, tables ...); others throw.</summary>
    public void WriteValue(object? value) => _writer.WriteValue(value);
}
