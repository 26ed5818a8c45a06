using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor;

/// <summary>
/// The one rule for room decisions (vote start, chosen mode, set-up, start, countdown, winner,
/// game end): a change counts only when the server stamped it as written by the room's master
/// of that moment. Anyone else's write of such a key is ignored with a warning.
/// </summary>
public static class RoomDecision
{
    /// <summary>
    /// Whether the room holds <paramref name="key"/> as the master's decision: a value whose last
    /// write this client saw stamped as the master's. A value of unknown origin does not count.
    /// </summary>
    public static bool Holds(Room room, string key, out object? value)
    {
        if (key.Length > 0 && room.CustomProperties.TryGetValue(key, out value) && room.WriterOf(key) is { WasMaster: true }) return true;
        value = null;
        return false;
    }

    /// <summary>Whether <paramref name="changed"/> carries <paramref name="key"/> as the master's decision.</summary>
    public static bool Has(IReadOnlyPropertyTable changed, string key, SenderStamp writer)
    {
        if (key.Length == 0 || !changed.ContainsKey(key)) return false;
        if (writer.WasMaster) return true;
        Log.Warning($"Room key \"{key}\" written by actor {writer.Actor}, who was not the master, ignored.");
        return false;
    }

    /// <summary>
    /// The expected values of a check-and-set that records <paramref name="keys"/> as a decision
    /// only while none is made: each key absent, or holding what no master wrote. A stranger's
    /// earlier write of a key would otherwise make the master's write fail for good.
    /// </summary>
    public static PropertyTable Undecided(Room room, params string[] keys)
    {
        var expected = new PropertyTable();
        foreach (var key in keys)
            expected[key] = room.CustomProperties.TryGetValue(key, out var value) && room.WriterOf(key) is not { WasMaster: true } ? value : null;
        return expected;
    }
}
