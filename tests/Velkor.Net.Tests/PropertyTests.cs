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
        var read = a.CurrentRoom!.CustomProperties["Vote_Mayhem"];
        Assert.Null(read);

        a.SetRoomProperties(new() { ["Vote_Mayhem"] = 1 }, expected: new() { ["Vote_Mayhem"] = read });
        b.SetRoomProperties(new() { ["Vote_Mayhem"] = 1 }, expected: new() { ["Vote_Mayhem"] = read });
        rig.Settle();

        Assert.Equal(["room-props Vote_Mayhem=1", $"write-refused {ErrorCode.ExpectedValuesMismatch} Vote_Mayhem=1"], logB.Lines);
        Assert.Equal(1, b.CurrentRoom!.CustomProperties["Vote_Mayhem"]);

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
        var logB = new Recorder(b);

        a.SetPlayerProperties(1, new() { ["HAS_V"] = null, ["ELM"] = false });
        a.SetPlayerProperties(1, new() { ["HAS_V"] = true });
        rig.Settle();

        Assert.Equal(["player-props 1 HAS_V=null,ELM=False", "player-props 1 HAS_V=True"], logB.Lines);
        Assert.Equal(true, b.CurrentRoom!.GetPlayer(1)!.CustomProperties["HAS_V"]);
    }

    [Fact]
    public void Every_member_sees_changes_in_one_server_order()
    {
        using var rig = new LoopbackRig(latencySteps: 1);
        var clients = Enumerable.Range(0, 4).Select(_ => rig.InRoom("R")).ToList();
        var logs = clients.Select(c => new Recorder(c)).ToList();

        for (var round = 0; round < 5; round++)
            foreach (var (client, i) in clients.Select((c, i) => (c, i)))
                client.SetRoomProperties(new() { ["k"] = i * 10 + round });
        rig.Settle();

        Assert.All(logs, log => Assert.Equal(logs[0].Lines, log.Lines));
        Assert.Equal(20, logs[0].Lines.Count);
        Assert.All(clients, c => Assert.Equal(clients[0].CurrentRoom!.CustomProperties["k"], c.CurrentRoom!.CustomProperties["k"]));
    }

    [Fact]
    public void Exact_types_survive_the_round_trip()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");

        a.SetRoomProperties(new() { ["i"] = 5, ["l"] = 5L, ["d"] = 5.0, ["f"] = 5f, ["b"] = (byte)5, ["s"] = (short)5 });
        rig.Settle();

        var props = b.CurrentRoom!.CustomProperties;
        Assert.IsType<int>(props["i"]);
        Assert.IsType<long>(props["l"]);
        Assert.IsType<double>(props["d"]);
        Assert.IsType<float>(props["f"]);
        Assert.IsType<byte>(props["b"]);
        Assert.IsType<short>(props["s"]);
    }

    [Fact]
    public void Properties_set_before_joining_travel_with_the_join()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.Connected();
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

        a.SetRoomProperties(new() { ["n"] = 2 }, expected: new() { ["n"] = 1L });
        rig.Settle();

        Assert.Equal(["room-props n=1", $"write-refused {ErrorCode.ExpectedValuesMismatch} n=2"], log.Lines);
    }
}
