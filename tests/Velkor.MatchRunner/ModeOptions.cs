using System.Globalization;

namespace Velkor.MatchRunner;

/// <summary>
/// The test client's options that play one mode to its end with an autopilot on shortened phases.
/// Every client of a match gets the same round timings.
/// </summary>
public static class ModeOptions
{
    public static readonly string[] Modes = ["Mayhem", "ColorDash", "FaceToFace"];

    private static readonly string[] Vehicles = ["Sprite", "Dune"];

    /// <summary>The ColorDash sub-rounds in which the losing clients fall.</summary>
    private const int StayPutRounds = 3;

    public static IReadOnlyList<string> For(string mode, int client) => mode switch
    {
        // The start's invulnerability leaves a few seconds of ramming; the zone's phase the time to get into it.
        "Mayhem" => ["--autopilot", "mayhem", "--round-timings", "free=10,spawn=5,shrink=10", "--until-round-over", .. Vehicle(client)],
        // The first client plays on to win; the others stay on a falling tile in turn over the first few sub-rounds, several
        // falling together in each, so the match ends after those few however full the room.
        "ColorDash" => ["--colordash-autopilot", "--until-round-over", .. client == 0 ? Array.Empty<string>() : ["--stay-put-at-round", Text(1 + (client - 1) % StayPutRounds)], .. Vehicle(client)],
        // Every racer drives the course; the time limit only stops a race that something has stalled.
        "FaceToFace" => ["--race-autopilot", "--round-timings", "race=75", "--until-round-over", .. Vehicle(client)],
        _ => throw new ArgumentException($"unknown mode '{mode}'", nameof(mode)),
    };

    private static string[] Vehicle(int client) => ["--vehicle", Vehicles[client % Vehicles.Length]];

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
