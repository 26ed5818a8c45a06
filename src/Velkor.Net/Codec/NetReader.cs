using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Velkor.Net;

/// <summary>
/// Strict reader of one received message. Every read checks the bytes left and the limits
/// before allocating, so the memory a message can cost is bounded by its own size.
/// </summary>
public sealed class NetReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly CodecLimits _limits;
    private ReadOnlyMemory<byte> _data;
    private int _position;

    public NetReader(ReadOnlyMemory<byte> data, CodecLimits? limits = null)
    {
        _limits = limits ?? CodecLimits.Default;
        Load(data);
    }

    /// <summary>Starts over on another message under the same limits, so that a receiver can keep one reader for all.</summary>
    public void Load(ReadOnlyMemory<byte> data)
    {
        if (data.Length > _limits.MaxMessageBytes) throw new CodecException($"Message of {data.Length} bytes exceeds {_limits.MaxMessageBytes}.");
        _data = data;
        _position = 0;
    }

    public int Remaining => _data.Length - _position;

    /// <summary>Fails when bytes are left over: a message must be exactly what its type says.</summary>
    public void EnsureEnd()
    {
        if (Remaining != 0) throw new CodecException($"{Remaining} unexpected bytes after the message.");
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new CodecException($"Invalid boolean byte {b}."),
    };

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string ReadString()
    {
        int count = ReadUShort();
        if (count > _limits.MaxStringBytes) throw new CodecException($"String of {count} bytes exceeds {_limits.MaxStringBytes}.");
        try
        {
            return StrictUtf8.GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new CodecException("String is not valid UTF-8.");
        }
    }

    /// <summary>A string field of the protocol with its own, usually tighter, length bound.</summary>
    public string ReadString(int maxChars)
    {
        var value = ReadString();
        if (value.Length > maxChars) throw new CodecException($"String of {value.Length} characters exceeds {maxChars}.");
        return value;
    }

    public byte[] ReadBytes() => ReadBytesAsSpan().ToArray();

    /// <summary>The same field as <see cref="ReadBytes"/> without a copy: a view into the message's own bytes.</summary>
    public ReadOnlySpan<byte> ReadBytesAsSpan() => Take(ReadCount(1));

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>Reads a count and checks that that many items of at least the given size can still follow.</summary>
    public int ReadCount(int minItemBytes) => CheckedCount(ReadUShort(), minItemBytes);

    /// <summary>A count written by <see cref="NetWriter.WriteCompactCount"/>, checked as <see cref="ReadCount"/> checks it.</summary>
    public int ReadCompactCount(int minItemBytes)
    {
        var count = 0;
        for (var shift = 0; ; shift += 7)
        {
            // Three bytes hold every count a writer may send.
            if (shift > 14) throw new CodecException("Compact count longer than three bytes.");
            var next = ReadByte();
            count |= (next & 0x7F) << shift;
            if (next < 0x80) break;
        }
        return CheckedCount(count, minItemBytes);
    }

    /// <summary>Bytes behind a compact count of their length, as a view into the message.</summary>
    public ReadOnlySpan<byte> ReadCompactBytesAsSpan() => Take(ReadCompactCount(1));

    private int CheckedCount(int count, int minItemBytes)
    {
        if (count > _limits.MaxCollectionCount) throw new CodecException($"Collection of {count} items exceeds {_limits.MaxCollectionCount}.");
        if ((long)count * minItemBytes > Remaining) throw new CodecException($"Collection of {count} items is longer than the message.");
        return count;
    }

    public object? ReadValue() => ReadValue(0);

    /// <summary>
    /// Checks one tagged value and returns its encoded bytes, for a relay that passes it on
    /// unchanged. Values of fixed layout (numbers, vectors, flat arrays) are only measured, so
    /// the usual event payloads cost nothing; the rest are decoded to be checked.
    /// </summary>
    public ReadOnlySpan<byte> ReadValueAsSpan()
    {
        var start = _position;
        if (!TrySkipFlatValue()) ReadValue(0);
        return _data.Span[start.._position];
    }

    private bool TrySkipFlatValue()
    {
        if (Remaining == 0) return false;
        var length = (ValueTag)_data.Span[_position] switch
        {
            ValueTag.Null or ValueTag.False or ValueTag.True => 0,
            ValueTag.Byte => 1,
            ValueTag.Short => 2,
            ValueTag.Int or ValueTag.Float => 4,
            ValueTag.Long or ValueTag.Double => 8,
            ValueTag.Vector3 => 12,
            ValueTag.Vector4 or ValueTag.Quaternion => 16,
            ValueTag.ByteArray or ValueTag.IntArray or ValueTag.FloatArray => -1,
            _ => -2,
        };
        if (length == -2) return false;
        var tag = (ValueTag)ReadByte();
        if (length == -1) length = tag == ValueTag.ByteArray ? ReadCount(1) : ReadCount(4) * 4;
        Take(length);
        return true;
    }

    // Tagged reads of one expected type, for hot paths that must not box: a value of another
    // type fails like any malformed input.
    public bool ReadTaggedBool() => ExpectTag(ValueTag.False, ValueTag.True) == ValueTag.True;

    public int ReadTaggedInt()
    {
        ExpectTag(ValueTag.Int);
        return ReadInt();
    }

    public float ReadTaggedFloat()
    {
        ExpectTag(ValueTag.Float);
        return ReadFloat();
    }

    public double ReadTaggedDouble()
    {
        ExpectTag(ValueTag.Double);
        return ReadDouble();
    }

    public Vector3 ReadTaggedVector3()
    {
        ExpectTag(ValueTag.Vector3);
        return ReadVector3();
    }

    public Quaternion ReadTaggedQuaternion()
    {
        ExpectTag(ValueTag.Quaternion);
        return ReadQuaternion();
    }

    private ValueTag ExpectTag(ValueTag expected, ValueTag? alternative = null)
    {
        var tag = (ValueTag)ReadByte();
        if (tag == expected || tag == alternative) return tag;
        throw new CodecException($"Expected {expected}{(alternative is null ? "" : $" or {alternative}")}, found {tag}.");
    }

    public PropertyTable ReadTable() => ReadTable(0);

    /// <summary>Reads an untagged array of values, as <see cref="NetWriter.WriteValueArray"/> writes it.</summary>
    public object?[] ReadValueArray()
    {
        var values = new object?[ReadCount(1)];
        for (var i = 0; i < values.Length; i++) values[i] = ReadValue(0);
        return values;
    }

    private PropertyTable ReadTable(int depth)
    {
        var count = ReadCount(3);
        var table = new PropertyTable();
        for (var i = 0; i < count; i++)
        {
            var key = ReadString();
            if (table.ContainsKey(key)) throw new CodecException($"Duplicate key '{key}'.");
            table[key] = ReadValue(depth + 1);
        }
        return table;
    }

    private object? ReadValue(int depth)
    {
        if (depth > _limits.MaxDepth) throw new CodecException($"Values nest deeper than {_limits.MaxDepth}.");
        var tag = ReadByte();
        switch ((ValueTag)tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.False: return false;
            case ValueTag.True: return true;
            case ValueTag.Byte: return ReadByte();
            case ValueTag.Short: return ReadShort();
            case ValueTag.Int: return ReadInt();
            case ValueTag.Long: return ReadLong();
            case ValueTag.Float: return ReadFloat();
            case ValueTag.Double: return ReadDouble();
            case ValueTag.String: return ReadString();
            case ValueTag.ByteArray: return ReadBytes();
            case ValueTag.IntArray:
            {
                var values = new int[ReadCount(4)];
                for (var i = 0; i < values.Length; i++) values[i] = ReadInt();
                return values;
            }
            case ValueTag.FloatArray:
            {
                var values = new float[ReadCount(4)];
                for (var i = 0; i < values.Length; i++) values[i] = ReadFloat();
                return values;
            }
            case ValueTag.StringArray:
            {
                var values = new string[ReadCount(2)];
                for (var i = 0; i < values.Length; i++) values[i] = ReadString();
                return values;
            }
            case ValueTag.ObjectArray:
            {
                var values = new object?[ReadCount(1)];
                for (var i = 0; i < values.Length; i++) values[i] = ReadValue(depth + 1);
                return values;
            }
            case ValueTag.StringTable: return ReadTable(depth);
            case ValueTag.ByteTable:
            {
                var count = ReadCount(2);
                var table = new Dictionary<byte, object?>(count);
                for (var i = 0; i < count; i++)
                {
                    var key = ReadByte();
                    if (!table.TryAdd(key, ReadValue(depth + 1))) throw new CodecException($"Duplicate key {key}.");
                }
                return table;
            }
            case ValueTag.Vector3: return ReadVector3();
            case ValueTag.Vector4: return new Vector4(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());
            case ValueTag.Quaternion: return ReadQuaternion();
            default: throw new CodecException($"Unknown value tag {tag}.");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining) throw new CodecException("Message ends early.");
        var span = _data.Span.Slice(_position, count);
        _position += count;
        return span;
    }
}
