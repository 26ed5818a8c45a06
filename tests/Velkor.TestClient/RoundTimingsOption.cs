/*
 * Starts from the designers' values and replaces one length per comma-separated part. The first
 * bad part returns false with earlier parts already applied, so timings is meaningful only after
 * true.
 */
using System.Globalization;

namespace Velkor.TestClient;

/// <summary>
/// Reads shortened round lengths, "free=8,spawn=4,shrink=10,race=30" (seconds, any of them, each
/// once); the lengths not named keep the designers' values.
/// </summary>
public static class RoundTimingsOption
{
    public static bool TryParse(string text, out RoundTimings timings)
    {
        timings = RoundTimings.Designer;
        var named = new HashSet<string>();
        foreach (var part in text.Split(','))
        {
            var pair = part.Split('=');
            // Add is false for a repeated name, so "free=8,free=9" fails; empty text fails too, as
            // its single part has no value.
            if (pair.Length != 2 || !named.Add(pair[0])) return false;
            // NaN would pass the seconds <= 0 test, since its comparisons are false; IsFinite
            // rejects it and infinity.
            if (!float.TryParse(pair[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds <= 0)
                return false;
            switch (pair[0])
            {
                case "free":
                    timings = timings with { MayhemFreeSeconds = seconds };
                    break;
                case "spawn":
                    timings = timings with { MayhemSpawnSeconds = seconds };
                    break;
                case "shrink":
                    timings = timings with { MayhemShrinkSeconds = seconds };
                    break;
                case "race":
                    timings = timings with { RaceSeconds = seconds };
                    break;
                default:
                    return false;
            }
        }
        return true;
    }
}
