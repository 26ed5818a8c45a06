namespace Velkor.Engine.Tests.Randomness;

/// <summary>
/// An independent model of the generator's raw stream, written from the published algorithm in
/// a different style (64-bit arithmetic with masks, the state update as one simultaneous step),
/// to catch a slip in the production code that its own fixed vectors would merely repeat.
/// </summary>
internal sealed class ReferenceXoshiro
{
    private const ulong Mask = 0xFFFF_FFFF;
    private ulong _a, _b, _c, _d;

    public ReferenceXoshiro(int seed)
    {
        var x = (ulong)(uint)seed;
        var words = new ulong[4];
        for (var i = 0; i < 4; i++)
        {
            x = (x + 0x9E37_79B9) & Mask;
            var z = x;
            z = ((z ^ (z >> 16)) * 0x85EB_CA6B) & Mask;
            z = ((z ^ (z >> 13)) * 0xC2B2_AE35) & Mask;
            words[i] = z ^ (z >> 16);
        }
        (_a, _b, _c, _d) = (words[0], words[1], words[2], words[3]);
    }

    public uint Next()
    {
        var output = (Rotl((_b * 5) & Mask, 7) * 9) & Mask;
        (_a, _b, _c, _d) = (
            _a ^ _d ^ _b,
            _b ^ _c ^ _a,
            _c ^ _a ^ ((_b << 9) & Mask),
            Rotl(_d ^ _b, 11));
        return (uint)output;
    }

    private static ulong Rotl(ulong x, int k) => ((x << k) | (x >> (32 - k))) & Mask;
}
