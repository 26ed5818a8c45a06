/*
 * Pins the wire format by writing values with NetWriter, reading the bytes back with NetReader and
 * comparing the two, or by feeding hand-built bytes straight to the reader. Refusals on either
 * side must surface as CodecException, whether the cause is a type, a size, a nesting depth or
 * damaged input. The tests share no mutable state: each builds its own writer and reader, and the
 * theories draw their cases from static tables. ValueEquality serves as the comparison for round
 * trips and has a test of its own.
 */
using System.Numerics;

namespace Velkor.Net.Tests;

public class CodecTests
{
    /// <summary>
    /// Also the seed list for the mutations in FuzzTests, so a sample added here widens that test
    /// too. It holds null, empty arrays and strings and nested containers beside the plain scalars.
    /// </summary>
    internal static readonly object?[] Samples =
    [
        null, true, false, (byte)200, (short)-3, 42, -7L, 1.5f, 2.25, "héllo", Array.Empty<byte>(),
        new byte[] { 1, 2 }, new[] { 1, -2 }, new[] { 0.5f }, new[] { "a", "" },
        new object?[] { 1, "x", null, new object?[] { 2L } },
        new PropertyTable { ["a"] = 1, ["b"] = new PropertyTable { ["c"] = "d" } },
        new Dictionary<byte, object?> { [0] = 1, [7] = new[] { 1f, 2f } },
        new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4), new Quaternion(0, 0, 0, 1),
    ];

    public static TheoryData<object?> Values => new(Samples);

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_of_the_closed_list_round_trips_with_its_exact_type(object? value)
    {
        // A fresh writer per case means the bytes hold exactly one value, which the EnsureEnd call
        // below relies on.
        var writer = new NetWriter();
        writer.WriteValue(value);
        var reader = new NetReader(writer.ToArray());

        var read = reader.ReadValue();

        // Catches a reader that returns the right value but leaves bytes unread, which would shift
        // whatever follows it in a real message.
        reader.EnsureEnd();
        Assert.Equal(value?.GetType(), read?.GetType());
        Assert.True(ValueEquality.AreEqual(value, read));
    }

    [Fact]
    public void A_property_table_keeps_the_order_its_keys_were_written_in()
    {
        var writer = new NetWriter();
        // The keys are neither sorted nor reverse sorted, so a table that reordered them would
        // fail. The null value shows that such a key is still written rather than dropped.
        writer.WriteTable(new PropertyTable { ["z"] = 1, ["a"] = null, ["m"] = 2 });
        Assert.Equal(["z", "a", "m"], new NetReader(writer.ToArray()).ReadTable().Keys);
    }

    /// <summary>
    /// The first four are of types the codec does not carry. The string array is a supported type,
    /// refused for its null element, and the last two are supported types of excessive length.
    /// </summary>
    public static TheoryData<object> Unsendable => new()
    {
        new List<int>(), DateTime.UnixEpoch, 1u, new Dictionary<string, object?>(), new string[] { null! },
        new string('x', 9000), new int[9000],
    };

    [Theory]
    [MemberData(nameof(Unsendable))]
    public void Values_outside_the_list_or_its_limits_are_refused_when_written(object value) =>
        Assert.Throws<CodecException>(() => new NetWriter().WriteValue(value));

    [Fact]
    public void Nesting_beyond_the_depth_limit_is_refused_both_ways()
    {
        // Ends as the number 1 wrapped in twelve arrays, one inside the other.
        object? deep = 1;
        for (var i = 0; i < 12; i++) deep = new object?[] { deep };
        Assert.Throws<CodecException>(() => new NetWriter().WriteValue(deep));

        // The same depth built by hand, because the writer refuses to produce it: twelve array
        // headers of three bytes (the tag, then the count 1 as low and high byte) and a closing
        // null, 37 bytes in all.
        var bytes = Enumerable.Repeat(new byte[] { (byte)ValueTag.ObjectArray, 1, 0 }, 12).SelectMany(b => b).Append((byte)ValueTag.Null).ToArray();
        Assert.Throws<CodecException>(() => new NetReader(bytes).ReadValue());
    }

    /// <summary>
    /// In order: a tag that is not accepted, an int with two of its four bytes, an int array
    /// claiming 0x1FFF = 8191 items with none present, a string whose bytes are not valid UTF-8, a
    /// table that holds the key k twice, and a byte array claiming ten bytes but carrying one.
    /// </summary>
    public static TheoryData<byte[]> Malformed => new()
    {
        new byte[] { 99 },
        new byte[] { (byte)ValueTag.Int, 1, 2 },
        new byte[] { (byte)ValueTag.IntArray, 0xFF, 0x1F },
        new byte[] { (byte)ValueTag.String, 2, 0, 0xC3, 0x28 },
        new byte[] { (byte)ValueTag.StringTable, 2, 0, 1, 0, (byte)'k', 0, 1, 0, (byte)'k', 0 },
        new byte[] { (byte)ValueTag.ByteArray, 10, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_raises_the_codec_exception(byte[] bytes) =>
        Assert.Throws<CodecException>(() => new NetReader(bytes).ReadValue());

    /// <summary>Seven bits a byte, low bits first: each count in the fewest bytes, and back.</summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(8192, new byte[] { 0x80, 0x40 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(65535, new byte[] { 0xFF, 0xFF, 0x03 })]
    public void A_compact_count_takes_the_bytes_it_needs_and_reads_back(int count, byte[] bytes)
    {
        // Writer and reader each enforce their own limits, so both get the raised ones; the
        // largest rows would be over the default.
        var limits = CodecLimits.Default with { MaxCollectionCount = ushort.MaxValue };
        var writer = new NetWriter(limits);
        writer.WriteCompactCount(count);
        var reader = new NetReader(bytes, limits);

        Assert.Equal(bytes, writer.ToArray());
        // The bytes end right after the count, yet with the argument 0 even 65535 is accepted.
        Assert.Equal(count, reader.ReadCompactCount(0));
        reader.EnsureEnd();
    }

    /// <summary>
    /// In order: a continuation bit with no byte after it, a count spread over four bytes, 1 + 64 *
    /// 128 = 8193, which is over the default limit, and a count of 3 with only two bytes left.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x80 })]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x01 })]
    [InlineData(new byte[] { 0x81, 0x40 })]
    [InlineData(new byte[] { 0x03, 1, 2 })]
    public void A_compact_count_cut_short_too_long_over_the_limit_or_past_the_message_is_malformed(byte[] bytes) =>
        Assert.Throws<CodecException>(() => new NetReader(bytes).ReadCompactBytesAsSpan());

    [Fact]
    public void Compact_bytes_read_back_as_written_and_a_count_over_the_limit_is_refused()
    {
        var writer = new NetWriter();
        writer.WriteCompactBytes(new byte[200]);
        writer.WriteCompactBytes([7]);
        var reader = new NetReader(writer.ToArray());

        // 200 does not fit in seven bits, so its count takes two bytes and the block 202; the
        // one-byte block takes one byte of count and one of data.
        Assert.Equal(202 + 2, writer.Length);
        Assert.Equal(200, reader.ReadCompactBytesAsSpan().Length);
        Assert.Equal([7], reader.ReadCompactBytesAsSpan().ToArray());
        reader.EnsureEnd();
        Assert.Throws<CodecException>(() => new NetWriter().WriteCompactCount(CodecLimits.Default.MaxCollectionCount + 1));
    }

    [Fact]
    public void Check_and_set_equality_needs_the_exact_type_and_content()
    {
        // Equal numbers of different types do not match, so a caller expecting an int must not
        // pass a long.
        Assert.False(ValueEquality.AreEqual(1, 1L));
        Assert.False(ValueEquality.AreEqual(1, null));
        Assert.True(ValueEquality.AreEqual(new[] { 1, 2 }, new[] { 1, 2 }));
        Assert.False(ValueEquality.AreEqual(new[] { 1, 2 }, new[] { 2, 1 }));
        Assert.True(ValueEquality.AreEqual(new object?[] { "a", new byte[] { 1 } }, new object?[] { "a", new byte[] { 1 } }));
    }

    public static TheoryData<object> TaggedValues => new() { true, false, 7, -3.5f, 2.25, new Vector3(1, 2, 3), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f) };

    [Theory]
    [MemberData(nameof(TaggedValues))]
    public void A_tagged_write_of_one_type_is_the_same_bytes_as_a_value_write_and_reads_back(object value)
    {
        var general = new NetWriter();
        general.WriteValue(value);
        var typed = new NetWriter();
        // Each case unboxes the value, so the compiler picks the WriteTagged overload for that
        // type. A type added to TaggedValues without a case here leaves the writer empty and fails
        // the byte comparison.
        switch (value)
        {
            case bool v: typed.WriteTagged(v); break;
            case int v: typed.WriteTagged(v); break;
            case float v: typed.WriteTagged(v); break;
            case double v: typed.WriteTagged(v); break;
            case Vector3 v: typed.WriteTagged(v); break;
            case Quaternion v: typed.WriteTagged(v); break;
        }

        Assert.Equal(general.ToArray(), typed.ToArray());
        var reader = new NetReader(typed.ToArray());
        // The arms have no common type, so each result is boxed as it is. With numeric arms alone,
        // the compiler would widen them all to double and the comparison below would fail for int.
        object back = value switch
        {
            bool => reader.ReadTaggedBool(),
            int => reader.ReadTaggedInt(),
            float => reader.ReadTaggedFloat(),
            double => reader.ReadTaggedDouble(),
            Vector3 => reader.ReadTaggedVector3(),
            _ => reader.ReadTaggedQuaternion(),
        };
        Assert.Equal(value, back);
    }

    [Fact]
    public void A_tagged_read_of_another_type_is_malformed_input()
    {
        var writer = new NetWriter();
        writer.WriteTagged(3.5f);

        var e = Assert.Throws<CodecException>(() => new NetReader(writer.ToArray()).ReadTaggedInt());
        Assert.Equal("Expected Int, found Float.", e.Message);
    }
}
