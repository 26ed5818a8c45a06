using System.Numerics;

namespace Velkor.Engine.Randomness;

/// <summary>
/// A seedable generator whose output is fixed for all versions and machines, so that a seed
/// gives the same sequence everywhere.
/// <para>
/// Algorithm: xoshiro128** (Blackman and Vigna, version 1.1, output rotl(s1 * 5, 7) * 9) over four
/// 32-bit words. <see cref="InitState"/> fills the words with four successive outputs of
/// splitmix32 started at the seed taken as an unsigned 32-bit value: each step adds 0x9E3779B9 to
/// the counter and mixes it with z ^= z &gt;&gt; 16; z *= 0x85EBCA6B; z ^= z &gt;&gt; 13; z *= 0xC2B2AE35;
/// z ^= z &gt;&gt; 16. That mix is a bijection and the four inputs differ, so the state is never all zero.
/// </para>
/// <para>
/// Integer ranges use Lemire's multiply-and-reject method (unbiased). Floats come from the top
/// 24 bits of one output divided by 2^24 - 1 (a correctly rounded single-precision division), so
/// they span [0, 1] with both ends included and are the same on every machine.
/// </para>
/// Not thread-safe; <see cref="SeededRandom"/> serialises access to the shared one.
/// </summary>
public sealed class SeededGenerator
{
    private const float TopBitsMax = 16777215f;

    private uint _s0, _s1, _s2, _s3;

    public SeededGenerator(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        var counter = unchecked((uint)seed);
        _s0 = SplitMix32(ref counter);
        _s1 = SplitMix32(ref counter);
        _s2 = SplitMix32(ref counter);
        _s3 = SplitMix32(ref counter);
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt32()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); when max &lt;= min the result is min and nothing is drawn.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        var product = (ulong)NextUInt32() * span;
        if ((uint)product < span)
        {
            var threshold = (0u - span) % span;
            while ((uint)product < threshold) product = (ulong)NextUInt32() * span;
        }
        return (int)(minInclusive + (long)(product >> 32));
    }

    /// <summary>
    /// A float between the two bounds, both included; reversed bounds work the same way.
    /// Interpolated as min * (1 - t) + max * t, which cannot overflow on wide ranges, then clamped
    /// because that sum may round a hair past a bound.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var t = Value;
        var value = minInclusive * (1f - t) + maxInclusive * t;
        return Math.Clamp(value, MathF.Min(minInclusive, maxInclusive), MathF.Max(minInclusive, maxInclusive));
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt32() >> 8) / TopBitsMax;

    /// <summary>A point inside or on the unit sphere, uniform by volume (rejection from the cube).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = NextInCube();
                if (LengthSquared(p) <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the unit sphere, uniform by area (a rejected cube sample, normalised).</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = NextInCube();
                var lengthSquared = LengthSquared(p);
                // Points too near the centre lose precision when normalised.
                if (lengthSquared is <= 1e-4f or > 1f) continue;
                var length = MathF.Sqrt(lengthSquared);
                return new Vector3(p.X / length, p.Y / length, p.Z / length);
            }
        }
    }

    /// <summary>For tests against published vectors: sets the four state words directly.</summary>
    internal void SetState(uint s0, uint s1, uint s2, uint s3) => (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);

    private Vector3 NextInCube()
    {
        var x = Value * 2f - 1f;
        var y = Value * 2f - 1f;
        var z = Value * 2f - 1f;
        return new Vector3(x, y, z);
    }

    /// <summary>Summed in a fixed order: the vector intrinsics may round differently from one processor to another.</summary>
    private static float LengthSquared(Vector3 p) => p.X * p.X + p.Y * p.Y + p.Z * p.Z;

    private static uint SplitMix32(ref uint counter)
    {
        var z = counter += 0x9E3779B9;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }
}
