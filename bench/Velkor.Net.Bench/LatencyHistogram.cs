using System.Globalization;

namespace Velkor.Net.Bench;

/// <summary>Latencies in 10 µs buckets up to one second (later ones land in the last bucket); one per client thread, merged at the end.</summary>
internal sealed class LatencyHistogram
{
    private const double BucketMicroseconds = 10;
    private readonly long[] _buckets = new long[100_000];

    public long Count { get; private set; }

    public void Add(double microseconds)
    {
        var bucket = (int)Math.Clamp(microseconds / BucketMicroseconds, 0, _buckets.Length - 1);
        _buckets[bucket]++;
        Count++;
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i < _buckets.Length; i++) _buckets[i] += other._buckets[i];
        Count += other.Count;
    }

    /// <summary>The non-empty buckets as "index:count" pairs, for a child process to hand its samples over.</summary>
    public string Encode() =>
        string.Join(';', _buckets.Select((count, i) => (count, i)).Where(b => b.count > 0).Select(b => string.Create(CultureInfo.InvariantCulture, $"{b.i}:{b.count}")));

    public static LatencyHistogram Decode(string text)
    {
        var histogram = new LatencyHistogram();
        foreach (var pair in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = pair.IndexOf(':');
            var count = long.Parse(pair.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            histogram._buckets[int.Parse(pair.AsSpan(0, colon), CultureInfo.InvariantCulture)] += count;
            histogram.Count += count;
        }
        return histogram;
    }

    /// <summary>The upper edge of the bucket holding the given fraction of samples, in milliseconds.</summary>
    public double PercentileMs(double fraction)
    {
        var target = (long)Math.Ceiling(Count * fraction);
        var seen = 0L;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= target && seen > 0) return (i + 1) * BucketMicroseconds / 1000;
        }
        return double.NaN;
    }
}
