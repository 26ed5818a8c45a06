using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Extensions;

public static class RoomExtensions
{
    /// <summary>The room's "MIN_P" when it is an int; otherwise logs an error and returns the default.</summary>
    public static int GetMinPlayersToStart(this RoomInfo room, int defaultValue)
    {
        if (room.CustomProperties.TryGetValue(GameKeys.Room.MIN_PLAYERS_TO_START, out var value) && value is int min)
            return min;
        Log.Error("Can't read room minPlayers value.");
        return defaultValue;
    }
}
