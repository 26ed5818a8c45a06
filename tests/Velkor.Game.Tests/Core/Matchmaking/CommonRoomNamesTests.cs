using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class CommonRoomNamesTests
{
    private static RoomInfo Listed(string entry)
    {
        // "name" is an open room, "name!" a closed one.
        var closed = entry.EndsWith('!');
        return new RoomInfo(closed ? entry[..^1] : entry, false, 1, 20, !closed, new PropertyTable());
    }

    // One lobby list per row: the room the next attempt goes to (the lowest open room, else the
    // lowest free number, else the limit) and whether it may go now (some room is open, or fewer
    // rooms are closed than the limit).
    [Theory]
    [InlineData("", 10, "CommonRoom1", true)]
    [InlineData("CommonRoom3 CommonRoom1!", 10, "CommonRoom3", true)]
    [InlineData("CommonRoom1! CommonRoom2!", 10, "CommonRoom3", true)]
    [InlineData("CommonRoom5 CommonRoom2 CommonRoom1!", 10, "CommonRoom2", true)]
    [InlineData("CommonRoom1! CommonRoom2! CommonRoom3!", 3, "CommonRoom3", false)]
    [InlineData("CommonRoom0 CommonRoom11 CommonRoomX Lobby1 CommonRoom", 10, "CommonRoom1", true)]
    [InlineData("CommonRoom0! CommonRoom11! CommonRoomX! Lobby1!", 10, "CommonRoom1", true)]
    [InlineData("CommonRoom1 CommonRoom2", 0, "CommonRoom0", true)]
    [InlineData("A! B! C! D! E! F! G! H! I! J!", 10, "CommonRoom1", false)]
    [InlineData("A! B! C! D! E! F! G! H! I!", 10, "CommonRoom1", true)]
    [InlineData("A! B! C! D! E! F! G! H! I! J! K", 10, "CommonRoom1", true)]
    [InlineData("CommonRoom1!", 1, "CommonRoom1", false)]
    public void What_a_lobby_list_means_for_the_next_attempt(
        string listed, int maxRooms, string expectedRoom, bool mayTryNow)
    {
        var rooms = listed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Listed).ToList();

        Assert.Equal(expectedRoom, CommonRoomNames.Pick(rooms, maxRooms));
        Assert.Equal(mayTryNow, CommonRoomNames.CanEnterOrCreate(rooms, maxRooms));
    }

    [Theory]
    [InlineData("CommonRoom7", 7)]
    [InlineData("CommonRoom012", 12)]
    [InlineData("CommonRoom", -1)]
    [InlineData("CommonRoom4b", -1)]
    [InlineData("Room4", -1)]
    [InlineData("commonroom4", -1)]
    public void A_room_number_is_the_decimal_ending_after_the_prefix(string name, int expected) =>
        Assert.Equal(expected, CommonRoomNames.NumberOf(name));
}
