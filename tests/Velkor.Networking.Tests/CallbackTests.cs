/*
 * Checks how client events reach the behaviours of a peer: in which order, with what content,
 * after a handler throws and after quitting. Listener writes each callback to its world's journal
 * as the object's name and what happened, and the tests compare those lines through the peer's
 * Lines. NetworkRig creates the peers, and Settle delivers what was sent before the next step.
 */
using Velkor.Engine.Logging;
using Velkor.Net;
using Velkor.Networking.Tests.Support;

namespace Velkor.Networking.Tests;

public sealed class CallbackTests
{
    private class Listener : NetCallbacksBehaviour
    {
        protected void Note(string what) => Journal.Write(World, $"{Owner.Name}:{what}");

        public override void OnConnectedToMaster() => Note("master");
        public override void OnCreatedRoom() => Note("created");
        public override void OnJoinedRoom() => Note("joined");
        public override void OnPlayerEnteredRoom(Player player) => Note($"entered {player.NickName}");
        public override void OnPlayerLeftRoom(Player player) => Note($"left {player.NickName}");
        public override void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer) => Note($"room {changed} by {StampText.Of(writer)}");
        public override void OnPlayerPropertiesUpdate(Player player, IReadOnlyPropertyTable changed, SenderStamp writer) =>
            Note($"player {player.NickName} {string.Join(",", changed.Keys)} by {StampText.Of(writer)}");
        public override void OnDisconnected(DisconnectCause cause) => Note($"disconnected {cause}");
        public override void OnLeftRoom() => Note("left room");
    }

    /// <summary>
    /// Fails on joining alone; its other callbacks are still noted through Listener.
    /// </summary>
    private sealed class Thrower : Listener
    {
        public override void OnJoinedRoom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Enabled_behaviours_hear_the_client_in_registration_order_and_disabled_ones_hear_nothing()
    {
        using var rig = new NetworkRig();
        var a = rig.NewPeer("a");
        var first = a.Add<Listener>("first");
        a.Add<Listener>("second");
        a.Add<Listener>("off").Enabled = false;

        rig.Join(a);
        Assert.Equal(["first:master", "second:master", "first:created", "second:created", "first:joined", "second:joined"], a.Lines);

        a.Lines.Clear();
        // Disabling and enabling registers the behaviour anew at the end, so "second" now hears an
        // event before "first".
        first.Enabled = false;
        first.Enabled = true;
        rig.InRoom("b");
        Assert.Equal(["second:entered b", "first:entered b"], a.Lines);
    }

    [Fact]
    public void Property_changes_reach_every_member_with_the_changed_keys_and_their_writer_own_writes_included()
    {
        using var rig = new NetworkRig();
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        // Added once both peers are in the room, so the journals hold no lines about joining.
        a.Add<Listener>("l");
        b.Add<Listener>("l");

        a.Client.SetRoomProperties(new PropertyTable { ["K"] = 1 });
        // Settling after each write gives both peers the same order, so one exact list fits both.
        rig.Settle();
        b.Client.SetPlayerProperties(b.Actor, new PropertyTable { ["P"] = true });
        rig.Settle();
        b.Client.SetRoomProperties(new PropertyTable { ["K"] = 2 });
        rig.Settle();

        // Doubled braces in an interpolated string yield single ones, so the first line reads
        // "room {(System.String)K=(System.Int32)1} by", then the actor. The star goes to the first
        // peer in, which is master.
        var expected = new[]
        {
            $"l:room {{(System.String)K=(System.Int32)1}} by {a.Actor}*", $"l:player b P by {b.Actor}", $"l:room {{(System.String)K=(System.Int32)2}} by {b.Actor}",
        };
        Assert.Equal(expected, a.Lines);
        Assert.Equal(expected, b.Lines);
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_its_object_name_and_the_others_still_run()
    {
        using var rig = new NetworkRig();
        // Has to be in place before the join, because that is when the handler throws.
        using var log = LogCapture.ExpectErrors();
        var a = rig.NewPeer("a");
        a.Add<Thrower>("bad");
        a.Add<Listener>("good");

        rig.Join(a);

        Assert.Contains("good:joined", a.Lines);
        Assert.Equal(["InvalidOperationException in Thrower.OnJoinedRoom on 'bad': boom"], log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Nothing_is_dispatched_once_the_program_quits()
    {
        using var rig = new NetworkRig();
        var a = rig.InRoom("a");
        var b = rig.InRoom("b");
        a.Add<Listener>("l");

        // Comes before the other peer acts, so neither its write nor its leaving may reach the
        // listener.
        a.Session.Quit();
        b.Client.SetRoomProperties(new PropertyTable { ["K"] = 1 });
        b.Client.LeaveRoom();
        rig.Settle();

        // Quitting disconnects the client too, yet the listener hears nothing of that either: no
        // "disconnected" and no "left room".
        Assert.Empty(a.Lines);
        Assert.Equal(ClientState.Disconnected, a.Client.State);
    }
}
