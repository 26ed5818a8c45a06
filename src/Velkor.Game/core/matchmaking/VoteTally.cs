using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor;

/// <summary>The room's vote counters "Vote_{mode}" and the modes that lead them.</summary>
public static class VoteTally
{
    public static string CounterKey(GameMode mode) => "Vote_" + mode;

    /// <summary>The mode's votes; an absent counter is 0, and so is one that is not an int.</summary>
    public static int CountOf(IReadOnlyPropertyTable room, GameMode mode)
    {
        if (!room.TryGetValue(CounterKey(mode), out var value) || value is null) return 0;
        if (value is int count) return count;
        Log.Warning($"[ModeVoteManager] Ignoring vote counter {CounterKey(mode)} of type {value.GetType().Name}.");
        return 0;
    }

    /// <summary>
    /// The listed modes with the most votes, in list order, and that count. With no vote at all
    /// every listed mode ties at 0.
    /// </summary>
    public static List<GameMode> TopModes(IEnumerable<GameMode> listed, IReadOnlyPropertyTable room, out int bestVotes)
    {
        var top = new List<GameMode>();
        bestVotes = -1;
        foreach (var mode in listed)
        {
            var count = CountOf(room, mode);
            if (count > bestVotes)
            {
                top.Clear();
                bestVotes = count;
                top.Add(mode);
            }
            else if (count == bestVotes)
            {
                top.Add(mode);
            }
        }
        return top;
    }
}
