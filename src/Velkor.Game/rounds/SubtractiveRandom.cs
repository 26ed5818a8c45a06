namespace Velkor;

/// <summary>
/// The round's shared generator: a subtractive lagged generator over a 55-entry table, seeded
/// from the round's start, so every client that seeds it alike draws alike. Its algorithm is
/// fixed for good: changing it would split the draws of clients of different versions.
/// </summary>
public sealed class SubtractiveRandom
{
    private const int M = int.MaxValue;
    private const int Seed0 = 161803398;

    private readonly int[] _table = new int[56];
    private int _j;
    private int _k;

    public SubtractiveRandom(int seed)
    {
        var d = seed == int.MinValue ? M : Math.Abs(seed);
        var mj = Seed0 - d;
        _table[55] = mj;
        var mk = 1;
        for (var i = 1; i < 55; i++)
        {
            var ii = 21 * i % 55;
            _table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += M;
            mj = _table[ii];
        }
        for (var pass = 0; pass < 4; pass++)
        {
            for (var i = 1; i < 56; i++)
            {
                _table[i] -= _table[1 + (i + 30) % 55];
                if (_table[i] < 0) _table[i] += M;
            }
        }
        _j = 0;
        _k = 21;
    }

    /// <summary>A draw in [0, 1).</summary>
    public double NextDouble() => Draw() * (1.0 / M);

    /// <summary>A draw in [<paramref name="minValue"/>, <paramref name="maxValue"/>): the unit draw scaled and cut toward zero.</summary>
    public int Next(int minValue, int maxValue) => minValue + (int)(NextDouble() * ((long)maxValue - minValue));

    private int Draw()
    {
        if (++_j >= 56) _j = 1;
        if (++_k >= 56) _k = 1;
        var r = _table[_j] - _table[_k];
        if (r == M) r--;
        if (r < 0) r += M;
        _table[_j] = r;
        return r;
    }

    /// <summary>The seed sent with a round's start: its shared time in milliseconds, cut to an int and saturated.</summary>
    public static int SeedFromStartTime(double sharedSeconds)
    {
        var milliseconds = sharedSeconds * 1000;
        if (!(milliseconds > 0)) return 0;
        return milliseconds >= int.MaxValue ? int.MaxValue : (int)milliseconds;
    }
}
