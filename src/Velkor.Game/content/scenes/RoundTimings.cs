namespace Velkor;

/// <summary>
/// The lengths of a round that designers set on the arenas. Automated matches may shorten them
/// through the host's options; every client of a match must then be given the same values.
/// </summary>
public sealed record RoundTimings
{
    public static readonly RoundTimings Designer = new();

    /// <summary>The timings the arenas are built with now.</summary>
    public static RoundTimings Current { get; internal set; } = Designer;

    public float MayhemFreeSeconds { get; init; } = 60;

    public float MayhemSpawnSeconds { get; init; } = 10;

    /// <summary>How long the Mayhem safe zone takes to shrink from its full size.</summary>
    public float MayhemShrinkSeconds { get; init; } = 40;

    public float RaceSeconds { get; init; } = 360;

    /// <summary>How long a used Mayhem heal point stays away.</summary>
    public float HealCooldownSeconds { get; init; } = 20;
}
