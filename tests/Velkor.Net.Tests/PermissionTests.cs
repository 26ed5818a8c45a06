/*
 * Checks who may change what in a room, and when the server or a client gives up on a silent peer.
 * Each test builds its own LoopbackRig and lets clients join one room; the first to join is
 * master, and actor numbers follow the join order from 1. A Recorder attached after the joins
 * turns later events into text lines, which are compared once the rig has settled. Time is
 * simulated: a pump round moves the clock by 0.01 seconds, so round counts stand for durations.
 */
namespace Velkor.Net.Tests;

public class PermissionTests
{
    [Fact]
    public void A_non_master_may_not_write_another_players_properties()
    {
        using var rig = new LoopbackRig();
        var master = rig.InRoom("R");
        var b = rig.InRoom("R");
        var c = rig.InRoom("R");
        var logB = new Recorder(b);
        var logC = new Recorder(c);

        // Actor 3 is c, so b writes to a player that is not its own, while the master's write to
        // the same player is allowed.
        b.SetPlayerProperties(3, new() { ["ELM"] = true });
        master.SetPlayerProperties(3, new() { ["DTH_T"] = 1.5 });
        rig.Settle();

        // The refusal goes to b alone and carries the rejected values; c hears only of the write
        // that was applied.
        Assert.Equal([$"write-refused {ErrorCode.NotAllowed} ELM=True", "player-props 3 DTH_T=1.5"], logB.Lines);
        Assert.Equal(["player-props 3 DTH_T=1.5"], logC.Lines);
        Assert.Contains(rig.ServerLog, l => l.Contains("may not write the properties of actor 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_master_may_change_the_room_flags()
    {
        using var rig = new LoopbackRig();
        var master = rig.InRoom("R");
        var other = rig.InRoom("R");
        var log = new Recorder(other);

        other.SetRoomFlags(isOpen: false, maxPlayers: 2);
        rig.Settle();
        Assert.Equal([$"refused {ErrorCode.NotAllowed}"], log.Lines);
        Assert.True(master.CurrentRoom!.IsOpen);

        master.SetRoomFlags(isOpen: false, maxPlayers: 2);
        rig.Settle();
        Assert.False(other.CurrentRoom!.IsOpen);
        Assert.Equal(2, other.CurrentRoom.MaxPlayers);
    }

    [Fact]
    public void Only_the_master_may_publish_the_scene()
    {
        using var rig = new LoopbackRig();
        // The first client takes the master role, which leaves the second without it; its return
        // value is not needed.
        rig.InRoom("R");
        var other = rig.InRoom("R");
        var log = new Recorder(other);

        other.SetRoomProperties(new() { [ReservedKeys.CurrentScene] = "Arena" });
        rig.Settle();

        Assert.Equal([$"write-refused {ErrorCode.NotAllowed} curScn=Arena"], log.Lines);
    }

    [Fact]
    public void A_master_switch_from_the_master_is_honoured()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");

        a.SetMasterClient(2);
        rig.Settle();

        Assert.True(b.IsMasterClient);
        Assert.Equal(2, a.CurrentRoom!.MasterClientId);
    }

    [Fact]
    public void A_master_switch_from_a_non_master_is_refused_while_the_master_is_heard()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var log = new Recorder(b);

        // 2.5 seconds pass in which the master is serviced as usual.
        rig.Pump(250);
        b.SetMasterClient(2);
        rig.Settle();

        Assert.Equal([$"refused {ErrorCode.NotAllowed}"], log.Lines);
        Assert.True(a.IsMasterClient);
    }

    [Fact]
    public void A_master_switch_from_a_non_master_is_honoured_once_the_master_is_silent_for_three_seconds()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        var c = rig.InRoom("R");
        rig.Silence(a);
        var log = new Recorder(c);

        // 1.5 seconds of silence, plus six settling rounds, is still under three seconds.
        rig.Pump(150);
        c.SetMasterClient(2);
        rig.Settle();
        Assert.Equal([$"refused {ErrorCode.NotAllowed}"], log.Lines);

        // Brings the silence to more than 3.5 seconds. The client c names actor 2, which is b, so
        // the one who asks need not be the one who becomes master.
        rig.Pump(200);
        c.SetMasterClient(2);
        rig.Settle();
        Assert.Equal("master 2", log.Lines.Last());
        Assert.True(b.IsMasterClient);
    }

    [Fact]
    public void A_silent_connection_is_closed_and_its_player_removed()
    {
        using var rig = new LoopbackRig();
        var a = rig.InRoom("R");
        var b = rig.InRoom("R");
        rig.Silence(a);

        // 10.5 seconds, enough to pass the default connection timeout of the server.
        rig.Pump(1050);

        Assert.Equal(1, b.CurrentRoom!.PlayerCount);
        Assert.True(b.IsMasterClient);
        // Silence only makes the pump skip a, so it learns of the close through this direct call.
        a.Service();
        Assert.Equal(ClientState.Disconnected, a.State);
        Assert.Equal(DisconnectCause.ServerTimeout, a.LastDisconnectCause);
    }

    [Fact]
    public void A_client_that_stalled_past_the_timeout_drops_what_waited_for_it_and_leaves()
    {
        var log = new List<string>();
        using var rig = new LoopbackRig();
        // Built by hand instead of through InRoom, because only NewClient accepts a log.
        var a = rig.NewClient("a", log: new DelegateNetLog(log.Add));
        a.Connect("eu");
        rig.PumpUntil(() => a.State == ClientState.ConnectedToMaster);
        a.JoinOrCreateRoom("R", new RoomOptions());
        rig.PumpUntil(() => a.InRoom);
        var b = rig.InRoom("R");
        var heard = new List<string>();
        a.RoomPropertiesUpdated += (changed, _) => heard.AddRange(changed.Keys);
        rig.Silence(a);

        // The write reaches a's transport while a hangs; the server has not yet noticed the silence.
        b.SetRoomProperties(new PropertyTable { ["K"] = 1 });
        rig.Pump(10);
        // The clock jumps without a server poll, so the server cannot close the connection first.
        // That is why the cause below is ClientTimeout and not ServerTimeout.
        rig.Clock.Advance(11);
        a.Service();

        Assert.Equal(ClientState.Disconnected, a.State);
        Assert.Equal(DisconnectCause.ClientTimeout, a.LastDisconnectCause);
        // The property write was already waiting in the transport, so an empty list shows it was
        // dropped and not delivered late.
        Assert.Empty(heard);
        Assert.Contains(log, line => line.Contains("stalled past the timeout"));
    }
}
