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

    [Theory]
    [InlineData("", 10, "CommonRoom1")]
    [InlineData("CommonRoom3 CommonRoom1!", 10, "CommonRoom3")]
    [InlineData("CommonRoom1! CommonRoom2!", 10, "CommonRoom3")]
    [InlineData("CommonRoom5 CommonRoom2 CommonRoom1!", 10, "CommonRoom2")]
    [InlineData("CommonRoom1! CommonRoom2! CommonRoom3!", 3, "CommonRoom3")]
    [InlineData("CommonRoom0 CommonRoom11 CommonRoomX Lobby1 CommonRoom", 10, "CommonRoom1")]
    [InlineData("CommonRoom0! CommonRoom11! CommonRoomX! Lobby1!", 10, "CommonRoom1")]
    [InlineData("CommonRoom1 CommonRoom2", 0, "CommonRoom0")]
    public void The_choice_is_the_lowest_open_room_else_the_lowest_free_number_else_the_limit(string listed, int maxRooms, string expected)
    {
        var rooms = listed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Listed);

        Assert.Equal(expected, CommonRoomNames.Pick(rooms, maxRooms));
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

    [Theory]
    [InlineData("", 10, true)]
    [InlineData("A! B! C! D! E! F! G! H! I! J!", 10, false)]
    [InlineData("A! B! C! D! E! F! G! H! I!", 10, true)]
    [InlineData("A! B! C! D! E! F! G! H! I! J! K", 10, true)]
    [InlineData("CommonRoom1!", 1, false)]
    public void Another_attempt_waits_for_an_open_room_or_fewer_closed_rooms_than_the_limit(string listed, int maxRooms, bool expected)
    {
        var rooms = listed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Listed);

        Assert.Equal(expected, CommonRoomNames.CanEnterOrCreate(rooms, maxRooms));
    }
}
