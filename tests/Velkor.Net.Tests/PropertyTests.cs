/*
 * Follows property writes from one client through the server to every member. A write does not
 * touch the writer's own copy; it shows up there when the server's echo arrives, and the server's
 * order of arrival decides the outcome. Each test joins clients on a LoopbackRig, attaches
 * Recorders where the events matter, writes, settles and then compares event lines or tables. Some
 * rigs add latency so that writes are still under way when the next one is sent.
 */
namespace Velkor.Net.Tests;

public class PropertyTests
{
    [Fact]
    public void Check_and_set_from_the_same_read_lets_one_writer_win_and_reports_the_other()
    {
        using var rig = new LoopbackRig(latencySteps: 2);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var logB = new Recorder(b);
        // Reading a missing key gives null instead of throwing, and null as the expected value
        // means that the key must be absent.
        var read = a.CurrentRoom!.CustomProperties["Vote_Mayhem"];
        Assert.Null(read);

        // No round is pumped between the two writes, so both rest on the same outdated read. With
        // equal latency, the write of a is handled first and makes the expectation of b false.
        a.SetRoomProperties(new() { ["Vote_Mayhem"] = 1 }, expected: new() { ["Vote_Mayhem"] = read });
        b.SetRoomProperties(new() { ["Vote_Mayhem"] = 1 }, expected: new() { ["Vote_Mayhem"] = read });
        rig.Settle();

        Assert.Equal(["room-props Vote_Mayhem=1", $"write-refused {ErrorCode.ExpectedValuesMismatch} Vote_Mayhem=1"], logB.Lines);
        Assert.Equal(1, b.CurrentRoom!.CustomProperties["Vote_Mayhem"]);

        // Succeeds because the expected value is now the 1 that b has received.
        b.SetRoomProperties(new() { ["Vote_Mayhem"] = 2 }, expected: new() { ["Vote_Mayhem"] = b.CurrentRoom.CustomProperties["Vote_Mayhem"] });
        rig.Settle();
        Assert.Equal(2, a.CurrentRoom.CustomProperties["Vote_Mayhem"]);
    }

    [Fact]
    public void The_writer_sees_its_value_only_when_the_echo_arrives()
    {
        using var rig = new LoopbackRig(latencySteps: 2);
        var a = rig.InRoom("R");
        var log = new Recorder(a);

        a.SetRoomProperties(new() { ["VTE_S"] = true }, expected: new() { ["VTE_S"] = null });
        // Nothing has been pumped yet, so a value here could only come from a local write ahead of
        // the echo.
        Assert.False(a.CurrentRoom!.CustomProperties.ContainsKey("VTE_S"));
        rig.Settle();

        Assert.Equal(["room-props VTE_S=True"], log.Lines);
        Assert.Equal(true, a.CurrentRoom.CustomProperties["VTE_S"]);
    }

    [Fact]
    public void A_delete_then_a_set_arrive_in_that_order_with_the_keys_as_written()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        a.SetPlayerProperties(1, new() { ["HAS_V"] = true, ["ELM"] = false });
        rig.Settle();
        // Attached after the first write has settled, so only the delete and the set that follow
        // are recorded.
        var logB = new Recorder(b);

        a.SetPlayerProperties(1, new() { ["HAS_V"] = null, ["ELM"] = false });
        a.SetPlayerProperties(1, new() { ["HAS_V"] = true });
        rig.Settle();

        // The deletion reaches members as a key with null, ELM is reported though its value did
        // not change, and the two writes are not merged into one event.
        Assert.Equal(["player-props 1 HAS_V=null,ELM=False", "player-props 1 HAS_V=True"], logB.Lines);
        Assert.Equal(true, b.CurrentRoom!.GetPlayer(1)!.CustomProperties["HAS_V"]);
    }

    [Fact]
    public void Every_member_sees_changes_in_the_order_they_reached_the_server_and_the_last_to_arrive_wins()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        // The first client is the slowest: its writes, sent first, reach the server last.
        var clients = Enumerable.Range(0, 4).Select(i => rig.InRoom("R", latencySteps: 4 - i)).ToList();
        rig.Settle();
        var logs = clients.Select(c => new Recorder(c)).ToList();

        for (var round = 0; round < 5; round++)
            foreach (var (client, i) in clients.Select((c, i) => (c, i)))
                client.SetRoomProperties(new() { ["k"] = i * 10 + round });
        rig.Settle();

        // The fastest client comes first, and each client's own writes keep their order: 30 to 34,
        // 20 to 24, 10 to 14, then 0 to 4. The final value is therefore 4, the last write of
        // client 0.
        var serverOrder = new[] { 3, 2, 1, 0 }.SelectMany(i => Enumerable.Range(0, 5).Select(round => $"room-props k={i * 10 + round}"));
        Assert.All(logs, log => Assert.Equal(serverOrder, log.Lines));
        Assert.All(clients, c => Assert.Equal(4, c.CurrentRoom!.CustomProperties["k"]));
    }

    [Fact]
    public void Exact_types_and_values_survive_the_round_trip()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        // Several values would expose a narrower type on the way: 1L << 40 does not fit an int,
        // -123,456 does not fit a short, and 0.1 changes when cut to a float.
        var written = new PropertyTable
        {
            ["i"] = -123_456, ["l"] = 1L << 40, ["d"] = 0.1, ["f"] = 1.5f, ["b"] = (byte)200, ["s"] = (short)-3000,
            ["t"] = true, ["str"] = "Velkör", ["ia"] = new[] { 1, -2 }, ["fa"] = new[] { 0.25f },
        };

        a.SetRoomProperties(written);
        rig.Settle();

        var props = b.CurrentRoom!.CustomProperties;
        foreach (var (key, value) in written)
        {
            Assert.IsType(value!.GetType(), props[key]);
            Assert.Equal(value, props[key]);
        }
    }

    [Fact]
    public void Properties_set_before_joining_travel_with_the_join()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.Connected();
        // Set while b is only on the master server, so no room has this value until the join
        // carries it there. In the room, b becomes actor 2.
        b.SetPlayerProperties(b.LocalPlayer.ActorNumber, new() { ["PLR_VCL_NME"] = "Truck" });
        b.JoinOrCreateRoom("R", new RoomOptions());
        rig.Settle();

        Assert.Equal("Truck", a.CurrentRoom!.GetPlayer(2)!.CustomProperties["PLR_VCL_NME"]);
    }

    [Fact]
    public void Check_and_set_compares_exact_types()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var log = new Recorder(a);
        a.SetRoomProperties(new() { ["n"] = 1 });
        rig.Settle();

        // The stored value is the int 1 and the expected one the long 1; the numbers agree but the
        // types do not, so the write is refused.
        a.SetRoomProperties(new() { ["n"] = 2 }, expected: new() { ["n"] = 1L });
        rig.Settle();

        Assert.Equal(["room-props n=1", $"write-refused {ErrorCode.ExpectedValuesMismatch} n=2"], log.Lines);
    }
}
