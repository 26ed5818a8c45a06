/*
 * Compares two wire values by content, with AreEqual choosing the comparison by runtime type.
 * Object arrays and both kinds of table call back into AreEqual for each element, so the same
 * rules hold at every level of nesting.
 */
namespace Velkor.Net;

/// <summary>
/// Equality of wire values as check-and-set compares them: same exact type and same content,
/// element by element for arrays and tables.
/// </summary>
public static class ValueEquality
{
    public static bool AreEqual(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        // No numeric conversion: an int 1 and a long 1 differ. The casts of b below rely on this
        // check.
        if (a.GetType() != b.GetType()) return false;
        return a switch
        {
            byte[] x => x.AsSpan().SequenceEqual((byte[])b),
            int[] x => x.AsSpan().SequenceEqual((int[])b),
            float[] x => x.AsSpan().SequenceEqual((float[])b),
            string[] x => x.AsSpan().SequenceEqual((string[])b),
            object?[] x => ArraysEqual(x, (object?[])b),
            PropertyTable x => TablesEqual(x, (PropertyTable)b),
            Dictionary<byte, object?> x => TablesEqual(x, (Dictionary<byte, object?>)b),
            _ => a.Equals(b),
        };
    }

    private static bool ArraysEqual(object?[] x, object?[] y)
    {
        if (x.Length != y.Length) return false;
        for (var i = 0; i < x.Length; i++)
            if (!AreEqual(x[i], y[i])) return false;
        return true;
    }

    private static bool TablesEqual(PropertyTable x, PropertyTable y)
    {
        if (x.Count != y.Count) return false;
        // Order is ignored. With equal counts and unique keys, finding each key of x in y proves
        // the key sets equal. TryGetValue tells a missing key from a stored null, which the
        // indexer would not.
        foreach (var (key, value) in x)
            if (!y.TryGetValue(key, out var other) || !AreEqual(value, other)) return false;
        return true;
    }

    private static bool TablesEqual(Dictionary<byte, object?> x, Dictionary<byte, object?> y)
    {
        if (x.Count != y.Count) return false;
        foreach (var (key, value) in x)
            if (!y.TryGetValue(key, out var other) || !AreEqual(value, other)) return false;
        return true;
    }
}
