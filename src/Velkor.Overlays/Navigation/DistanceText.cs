namespace Velkor.Overlays;

/// <summary>
/// "42 m" for a distance, made once per whole metre and kept, so that markers redrawn every
/// frame make no new strings.
/// </summary>
public static class DistanceText
{
    public const int Longest = 9999;

    private static readonly string?[] Texts = new string?[Longest + 1];

    /// <summary>The distance rounded to whole metres, held between 0 and <see cref="Longest"/>.</summary>
    public static string Of(float metres)
    {
        var whole = float.IsFinite(metres) ? (int)MathF.Round(Math.Clamp(metres, 0, Longest)) : Longest;
        return Texts[whole] ??= $"{whole} m";
    }
}
