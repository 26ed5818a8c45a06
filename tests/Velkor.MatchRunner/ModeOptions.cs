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

    public static IReadOnlyList<string> For(string mode, int client) => mode switch
    {
        // The start's invulnerability leaves a few seconds of ramming; the zone's phase the time to get into it.
        "Mayhem" => ["--autopilot", "mayhem", "--round-timings", "free=10,spawn=5,shrink=10", "--until-round-over", .. Vehicle(client)],
        // The first client plays on to win; each other stays on a falling tile in its own sub-round, so the match ends in N-1 of them.
        "ColorDash" => ["--colordash-autopilot", "--until-round-over", .. client == 0 ? Array.Empty<string>() : ["--stay-put-at-round", Text(client)], .. Vehicle(client)],
        // The race's own autopilot comes with the race: its options go here, beside the shortened race.
        "FaceToFace" => ["--round-timings", "race=30", "--until-round-over", .. Vehicle(client)],
        _ => throw new ArgumentException($"unknown mode '{mode}'", nameof(mode)),
    };

    private static string[] Vehicle(int client) => ["--vehicle", Vehicles[client % Vehicles.Length]];

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
