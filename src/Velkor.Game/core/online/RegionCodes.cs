namespace Velkor;

/// <summary>The regions a player may choose; anything else, stored or asked for, means the default.</summary>
public static class RegionCodes
{
    public const string Default = "eu";

    public static IReadOnlyList<string> All { get; } = ["eu", "us", "asia"];

    /// <summary>The code itself when it is one of <see cref="All"/>, otherwise <see cref="Default"/>.</summary>
    public static string Accept(string? code) =>
        code is not null && All.Contains(code, StringComparer.Ordinal) ? code : Default;
}
