namespace Velkor;

/// <summary>
/// The seed with which the master breaks a tie of the mode vote. Every master of a room must
/// derive the same seed from the room's vote start time, so the conversion is pinned down here
/// rather than left to the runtime's cast (which saturates positive infinity to the maximum).
/// </summary>
public static class VoteTieBreak
{
    public const int SeedMask = 0xABCDEF;

    /// <summary>The vote start time in milliseconds, converted, combined with <see cref="SeedMask"/>.</summary>
    public static int SeedFromStartTime(double startTimeSeconds) => ToInt32Saturating(startTimeSeconds * 1000) ^ SeedMask;

    /// <summary>
    /// Truncates toward zero into a signed 32-bit integer: finite values beyond either bound give
    /// that bound, positive and negative infinity give the minimum, NaN gives 0.
    /// </summary>
    public static int ToInt32Saturating(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (double.IsInfinity(value)) return int.MinValue;
        var truncated = Math.Truncate(value);
        if (truncated > int.MaxValue) return int.MaxValue;
        if (truncated < int.MinValue) return int.MinValue;
        return (int)truncated;
    }
}
