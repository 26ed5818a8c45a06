using System.Buffers;

namespace Velkor.Net;

/// <summary>
/// A received message copied into a pooled buffer, so that it can wait in a queue after the
/// transport has reused its own; whoever handles it returns the buffer.
/// </summary>
internal readonly record struct PooledMessage(byte[] Buffer, int Length)
{
    // One pool for all threads: the lobby and the arrival threads rent, the workers return.
    private static readonly ArrayPool<byte> Pool = ArrayPool<byte>.Create(64 * 1024, 4096);

    public ReadOnlyMemory<byte> Data => Buffer.AsMemory(0, Length);

    public static PooledMessage Copy(ReadOnlySpan<byte> data)
    {
        var buffer = Pool.Rent(data.Length);
        data.CopyTo(buffer);
        return new PooledMessage(buffer, data.Length);
    }

    public void Return()
    {
        if (Buffer is not null) Pool.Return(Buffer);
    }
}
