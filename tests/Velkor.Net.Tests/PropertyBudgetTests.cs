/*
 * Exercises the two size limits on custom properties, one per table and one per room, through
 * clients on a LoopbackRig. Most tests shrink the limits so that a few hundred bytes reach them;
 * the last one uses the defaults. Oversized writes must be refused whole, reported to the writer
 * and kept from the other members, and an oversized entry must fail the join or the creation.
 */
namespace Velkor.Net.Tests;

/// <summary>The server keeps property tables small enough that a room's join snapshot fits in one message.</summary>
public class PropertyBudgetTests
{
    /// <summary>
    /// The room limit is below twice the table limit, so two tables that are each allowed can still
    /// be too much together.
    /// </summary>
    private static readonly ServerSettings SmallBudget = new() { MaxPropertyBytesPerTable = 1000, MaxPropertyBytesPerRoom = 1500 };

    /// <summary>
    /// 0 stands for the room's table and 1 for the writer's own, since the first client to join is
    /// actor 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_write_that_overflows_its_table_is_refused_to_the_writer_and_applied_nowhere(int target)
    {
        using var rig = new LoopbackRig(settings: SmallBudget);
        var writer = rig.InRoom("R");
        var other = rig.InRoom("R");
        var writerLog = new Recorder(writer);
        var otherLog = new Recorder(other);

        Write(writer, target, new() { ["small"] = new byte[100] });
        // Neither value reaches 1000 bytes of data alone, but 100 + 950 = 1050 does, so the limit
        // must count what the table already holds.
        Write(writer, target, new() { ["big"] = new byte[950] });
        rig.Settle();

        var side = target == 0 ? "room-props" : "player-props 1";
        Assert.Equal([$"{side} small=System.Byte[]", $"write-refused {ErrorCode.PropertiesTooLarge} big=System.Byte[]"], writerLog.Lines);
        Assert.Equal([$"{side} small=System.Byte[]"], otherLog.Lines);
        Assert.Contains(rig.ServerLog, line => line.Contains("allowed per table", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_keys_frees_room_for_a_later_write()
    {
        using var rig = new LoopbackRig(settings: SmallBudget);
        var a = rig.InRoom("R");
        var log = new Recorder(a);

        a.SetRoomProperties(new() { ["x"] = new byte[900] });
        // One write both deletes and adds. Measured on the outcome, the table holds about 900
        // bytes; counting the new value before the deletion would give about 1800 and a refusal.
        a.SetRoomProperties(new() { ["x"] = null, ["y"] = new byte[900] });
        rig.Settle();

        Assert.DoesNotContain(log.Lines, line => line.StartsWith("write-refused", StringComparison.Ordinal));
        Assert.Equal(900, Assert.IsType<byte[]>(a.CurrentRoom!.CustomProperties["y"]).Length);
    }

    [Fact]
    public void Players_share_one_budget_per_room()
    {
        using var rig = new LoopbackRig(settings: SmallBudget);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var logB = new Recorder(b);

        a.SetPlayerProperties(1, new() { ["v"] = new byte[800] });
        // Lets the first write be stored before the second is sent, which fixes who gets the
        // space.
        rig.Settle();
        b.SetPlayerProperties(2, new() { ["v"] = new byte[800] });
        rig.Settle();

        // Each write of 800 fits a table, but together they make 1600, over the 1500 allowed for
        // the room.
        Assert.Equal([$"player-props 1 v=System.Byte[]", $"write-refused {ErrorCode.PropertiesTooLarge} v=System.Byte[]"], logB.Lines);
        Assert.Null(a.CurrentRoom!.GetPlayer(2)!.CustomProperties["v"]);
    }

    /// <summary>
    /// With a room present, the late player brings 800 bytes on top of the host's 800 and breaks
    /// the room limit. With none, it brings 1200 and breaks the table limit alone. The same call
    /// therefore ends in join-failed or create-failed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_entry_that_brings_too_much_fails_with_the_size_code(bool roomExists)
    {
        using var rig = new LoopbackRig(settings: SmallBudget);
        if (roomExists)
        {
            var host = rig.InRoom("R");
            host.SetPlayerProperties(1, new() { ["v"] = new byte[800] });
            rig.Settle();
        }
        var late = rig.Connected();
        var log = new Recorder(late);
        late.SetPlayerProperties(late.LocalPlayer.ActorNumber, new() { ["v"] = new byte[roomExists ? 800 : 1200] });

        late.JoinOrCreateRoom("R", new RoomOptions());
        rig.Settle();

        Assert.Contains($"{(roomExists ? "join" : "create")}-failed {ErrorCode.PropertiesTooLarge}", log.Lines);
        Assert.False(late.InRoom);
        // A failed entry leaves the client connected and able to try another room.
        Assert.Equal(ClientState.ConnectedToMaster, late.State);
    }

    [Fact]
    public void A_room_whose_players_wrote_all_they_could_can_still_be_joined()
    {
        using var rig = new LoopbackRig();
        var members = Enumerable.Range(0, 6).Select(_ => rig.InRoom("Full")).ToList();
        // Each table asks for 15 KB, in two values because one byte array holds at most 8 K items.
        foreach (var member in members)
            member.SetPlayerProperties(member.LocalPlayer.ActorNumber, Blob());
        members[0].SetRoomProperties(Blob());
        rig.Settle();

        // InRoom fails the test if the join never completes, so returning at all is part of the
        // proof.
        var joiner = rig.InRoom("Full");

        Assert.Equal(7, joiner.CurrentRoom!.PlayerCount);
        // Counted from the joiner's copy, which came with its join. One key is enough to count a
        // table, because both values travel in a single write that is accepted or refused as a
        // whole.
        var stored = members.Count(m => joiner.CurrentRoom.GetPlayer(m.LocalPlayer.ActorNumber)!.CustomProperties["blob"] is not null)
            + (joiner.CurrentRoom.CustomProperties["blob"] is null ? 0 : 1);
        // Seven tables ask for 7 * 15,000 = 105,000 bytes in all; at least one must be stored, and
        // the stored ones must stay within the default room limit.
        Assert.InRange(stored * 15_000, 1, new ServerSettings().MaxPropertyBytesPerRoom);
    }

    private static PropertyTable Blob() => new() { ["blob"] = new byte[7_500], ["more"] = new byte[7_500] };

    private static void Write(NetClient client, int target, PropertyTable properties)
    {
        if (target == 0) client.SetRoomProperties(properties);
        else client.SetPlayerProperties(target, properties);
    }
}
