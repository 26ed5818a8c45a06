using System.Globalization;
using Velkor.Net;

namespace Velkor;

/// <summary>
/// The numbered public rooms "CommonRoom1", "CommonRoom2", ... and the choice of which one to
/// enter from the lobby's room list.
/// </summary>
public static class CommonRoomNames
{
    public const string Prefix = "CommonRoom";

    public static string Format(int number) => Prefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The decimal number after the prefix; -1 for a name without the prefix or whose ending does not parse.</summary>
    public static int NumberOf(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return -1;
        return int.TryParse(name.AsSpan(Prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : -1;
    }

    /// <summary>
    /// The lowest-numbered open room from 1 to <paramref name="maxRooms"/>; else the lowest number
    /// in that range that no listed room uses, open or closed; else <paramref name="maxRooms"/> itself.
    /// </summary>
    public static string Pick(IEnumerable<RoomInfo> rooms, int maxRooms)
    {
        var open = int.MaxValue;
        var taken = new HashSet<int>();
        foreach (var room in rooms)
        {
            var number = NumberOf(room.Name);
            if (number < 1 || number > maxRooms) continue;
            taken.Add(number);
            if (room.IsOpen && number < open) open = number;
        }
        if (open != int.MaxValue) return Format(open);
        for (var number = 1; number <= maxRooms; number++)
            if (!taken.Contains(number)) return Format(number);
        return Format(maxRooms);
    }

    /// <summary>Whether another attempt can succeed: some listed room is open, or fewer than <paramref name="maxRooms"/> are closed.</summary>
    public static bool CanEnterOrCreate(IEnumerable<RoomInfo> rooms, int maxRooms)
    {
        var closed = 0;
        foreach (var room in rooms)
        {
            if (room.IsOpen) return true;
            closed++;
        }
        return closed < maxRooms;
    }
}
