/*
 * Encodes one message into a single growing buffer. The write methods all end in Reserve, which
 * enforces the message size limit, grows the buffer and advances _length. Untagged writes leave
 * the reader to know the type and order, while WriteValue and WriteTagged put a ValueTag byte in
 * front; tables and object arrays recurse through the private WriteValue, which counts depth. A
 * refused value throws CodecException but leaves the bytes written before it in place, so that
 * message must be dropped and Reset called before the writer is used again.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Velkor.Net;

/// <summary>
/// Builds one message: little-endian primitives and tagged values. Refuses values outside the
/// closed list or beyond the limits, so a sender learns of a bad value before anything is sent.
/// </summary>
public sealed class NetWriter
{
    private readonly CodecLimits _limits;
    private byte[] _buffer = new byte[256];
    /// <summary>
    /// Both the number of bytes in use and the position of the next write; bytes of _buffer beyond
    /// it are not part of the message.
    /// </summary>
    private int _length;

    public NetWriter(CodecLimits? limits = null) => _limits = limits ?? CodecLimits.Default;

    public int Length => _length;

    /// <summary>
    /// A view, not a copy: writes made after a Reset show through it, and once the buffer has grown
    /// it still points at the old array. Use ToArray for bytes that must outlive the next write.
    /// </summary>
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => WrittenSpan.ToArray();

    /// <summary>
    /// Keeps the grown array, so a reused writer soon stops allocating.
    /// </summary>
    public void Reset() => _length = 0;

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteShort(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteString(string value)
    {
        // The limit and the prefix count UTF-8 bytes, not characters: "é" is one character but
        // counts as 2.
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > _limits.MaxStringBytes) throw new CodecException($"String of {count} bytes exceeds {_limits.MaxStringBytes}.");
        WriteUShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        // The length is held to MaxCollectionCount, as for an array, and not to MaxStringBytes.
        WriteCount(value.Length);
        value.CopyTo(Reserve(value.Length));
    }

    /// <summary>Bytes already encoded elsewhere (a value a relay passes on), without a length.</summary>
    public void WriteRaw(ReadOnlySpan<byte> encoded) => encoded.CopyTo(Reserve(encoded.Length));

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X); WriteFloat(v.Y); WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X); WriteFloat(q.Y); WriteFloat(q.Z); WriteFloat(q.W);
    }

    public void WriteCount(int count) => WriteUShort(CheckedCount(count));

    /// <summary>
    /// A count under the same limits as <see cref="WriteCount"/> in as few bytes as it needs: seven
    /// bits a byte, low bits first, the high bit set on every byte but the last. A count below 128
    /// takes one byte, for formats whose counts are usually small.
    /// </summary>
    public void WriteCompactCount(int count)
    {
        uint value = CheckedCount(count);
        // For 300 (binary 10 0101100) the loop writes 0xAC, the low seven bits with the high bit
        // set, and shifts the value down to 2; the last write is then 0x02. Zero skips the loop
        // and still takes one byte, and 65535 needs three.
        for (; value >= 0x80; value >>= 7) WriteByte((byte)(value | 0x80));
        WriteByte((byte)value);
    }

    /// <summary>Bytes behind a compact count of their length.</summary>
    public void WriteCompactBytes(ReadOnlySpan<byte> value)
    {
        WriteCompactCount(value.Length);
        value.CopyTo(Reserve(value.Length));
    }

    /// <summary>
    /// Two bounds apply: the configured limit, and the largest number the two-byte prefix of
    /// WriteCount can hold, whatever the limit says.
    /// </summary>
    private ushort CheckedCount(int count) => count <= _limits.MaxCollectionCount && count <= ushort.MaxValue
        ? (ushort)count
        : throw new CodecException($"Collection of {count} items exceeds {_limits.MaxCollectionCount}.");

    public void WriteValue(object? value) => WriteValue(value, 0);

    // Tagged writes of one type, byte for byte what WriteValue writes, without boxing.
    public void WriteTagged(bool value) => Tag(value ? ValueTag.True : ValueTag.False);

    public void WriteTagged(int value)
    {
        Tag(ValueTag.Int);
        WriteInt(value);
    }

    public void WriteTagged(float value)
    {
        Tag(ValueTag.Float);
        WriteFloat(value);
    }

    public void WriteTagged(double value)
    {
        Tag(ValueTag.Double);
        WriteDouble(value);
    }

    public void WriteTagged(Vector3 value)
    {
        Tag(ValueTag.Vector3);
        WriteVector3(value);
    }

    public void WriteTagged(Quaternion value)
    {
        Tag(ValueTag.Quaternion);
        WriteQuaternion(value);
    }

    public void WriteTable(PropertyTable table) => WriteTable(table, 0);

    /// <summary>An array of values without a type tag, for fields that are always arrays.</summary>
    public void WriteValueArray(object?[] values)
    {
        WriteCount(values.Length);
        // Elements start at depth 0 because the untagged array is not counted as a level; in an
        // object array passed to WriteValue they start at 1.
        foreach (var value in values) WriteValue(value, 0);
    }

    private void WriteTable(PropertyTable table, int depth)
    {
        WriteCount(table.Count);
        foreach (var (key, item) in table)
        {
            WriteString(key);
            // A null item is written as a Null tag and not skipped, because in a property write
            // null is what tells ApplyWrite to remove the key.
            WriteValue(item, depth + 1);
        }
    }

    /// <summary>
    /// Depth is the number of containers around the value. With a MaxDepth of 2, an int inside an
    /// array inside an array is at depth 2 and passes; one more array around it puts it at 3 and
    /// throws. The check also ends the recursion for an array that contains itself.
    /// </summary>
    private void WriteValue(object? value, int depth)
    {
        if (depth > _limits.MaxDepth) throw new CodecException($"Values nest deeper than {_limits.MaxDepth}.");
        switch (value)
        {
            case null: Tag(ValueTag.Null); break;
            case bool b: Tag(b ? ValueTag.True : ValueTag.False); break;
            case byte v: Tag(ValueTag.Byte); WriteByte(v); break;
            case short v: Tag(ValueTag.Short); WriteShort(v); break;
            case int v: Tag(ValueTag.Int); WriteInt(v); break;
            case long v: Tag(ValueTag.Long); WriteLong(v); break;
            case float v: Tag(ValueTag.Float); WriteFloat(v); break;
            case double v: Tag(ValueTag.Double); WriteDouble(v); break;
            case string v: Tag(ValueTag.String); WriteString(v); break;
            case byte[] v: Tag(ValueTag.ByteArray); WriteBytes(v); break;
            case int[] v:
                Tag(ValueTag.IntArray); WriteCount(v.Length);
                foreach (var x in v) WriteInt(x);
                break;
            case float[] v:
                Tag(ValueTag.FloatArray); WriteCount(v.Length);
                foreach (var x in v) WriteFloat(x);
                break;
            // Must stay ahead of the object?[] case: array covariance lets a string[] match that
            // pattern too, and it would then go out as an ObjectArray with a tag on each element.
            case string[] v:
                Tag(ValueTag.StringArray); WriteCount(v.Length);
                // Elements carry no tag of their own, so there is no way to mark one as null; an
                // object array can hold nulls.
                foreach (var x in v) WriteString(x ?? throw new CodecException("A string array may not hold null."));
                break;
            case object?[] v:
                Tag(ValueTag.ObjectArray); WriteCount(v.Length);
                foreach (var x in v) WriteValue(x, depth + 1);
                break;
            case PropertyTable v: Tag(ValueTag.StringTable); WriteTable(v, depth); break;
            case Dictionary<byte, object?> v:
                Tag(ValueTag.ByteTable); WriteCount(v.Count);
                foreach (var (key, item) in v)
                {
                    WriteByte(key);
                    WriteValue(item, depth + 1);
                }
                break;
            case Vector3 v: Tag(ValueTag.Vector3); WriteVector3(v); break;
            case Vector4 v:
                Tag(ValueTag.Vector4);
                WriteFloat(v.X); WriteFloat(v.Y); WriteFloat(v.Z); WriteFloat(v.W);
                break;
            case Quaternion v: Tag(ValueTag.Quaternion); WriteQuaternion(v); break;
            // Patterns match the exact boxed type with no numeric conversion, so a uint, a decimal
            // or an enum ends here unless the caller casts it to a listed type first.
            default: throw new CodecException($"Values of type {value.GetType().FullName} cannot be sent.");
        }
    }

    private void Tag(ValueTag tag) => WriteByte((byte)tag);

    /// <summary>
    /// Claims the next count bytes and returns them for the caller to fill. The caller must fill
    /// them all, since after a Reset they may hold bytes of an earlier message, and must do so
    /// before the next Reserve, which may move the buffer.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        var needed = _length + count;
        // Checked before _length changes, so a refused reservation adds nothing to the message.
        if (needed > _limits.MaxMessageBytes) throw new CodecException($"Message exceeds {_limits.MaxMessageBytes} bytes.");
        // At least doubles, so that many small writes cause few copies: 250 bytes in use plus 20
        // grows 256 to 512, while 250 plus 1000 goes straight to 1250.
        if (needed > _buffer.Length) Array.Resize(ref _buffer, Math.Max(needed, _buffer.Length * 2));
        var span = _buffer.AsSpan(_length, count);
        _length = needed;
        return span;
    }
}
