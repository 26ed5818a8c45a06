using System.Buffers.Binary;
using System.Diagnostics;

namespace Velkor.Net.Bench;

/// <summary>A state-stream stand-in: the send time in its first eight bytes, padding after.</summary>
internal static class Payload
{
    public static void Stamp(Span<byte> payload) => BinaryPrimitives.WriteInt64LittleEndian(payload, Stopwatch.GetTimestamp());

    public static double AgeMicroseconds(ReadOnlySpan<byte> payload, long now) =>
        (now - BinaryPrimitives.ReadInt64LittleEndian(payload)) * 1_000_000.0 / Stopwatch.Frequency;
}
