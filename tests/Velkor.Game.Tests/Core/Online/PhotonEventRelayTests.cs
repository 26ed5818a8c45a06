/*
 * Checks that PhotonEventRelay passes the network client's callbacks on as events, and that it
 * keeps doing so when a handler throws or a scene brings a second relay. Each test adds the relay
 * to a RelayRig world, subscribes where it needs to and then drives real joins, leaves and
 * disconnects. Handlers note what they were given in lists, so both the order and the arguments
 * can be compared at the end.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;

namespace Velkor.Game.Tests.Core;

public sealed class PhotonEventRelayTests
{
    [Fact]
    public void Each_client_callback_is_raised_as_its_event_with_the_callback_arguments()
    {
        using var rig = new RelayRig();
        var relay = rig.Add<PhotonEventRelay>("Relay");
        var lines = new List<string>();
        // Keeps the Player objects themselves, since the text lines show only their names.
        var players = new List<Player>();
        relay.MasterClientSwitched += p => { players.Add(p); lines.Add($"master client {p.NickName}"); };
        relay.JoinedRoom += () => lines.Add("joined room");
        relay.LeftRoom += () => lines.Add("left room");
        relay.PlayerLeftRoom += p => { players.Add(p); lines.Add($"player left {p.NickName}"); };
        relay.PlayerEnteredRoom += p => { players.Add(p); lines.Add($"player entered {p.NickName}"); };
        // The asterisk marks a writer who was master at the time of the change.
        relay.RoomPropertiesUpdated += (t, writer) => lines.Add($"room {t} by {writer.Actor}{(writer.WasMaster ? "*" : "")}");
        relay.PlayerPropertiesUpdated += (p, t) => lines.Add($"player {p.NickName} {t}");
        relay.ConnectedToMaster += () => lines.Add("connected to master");
        relay.Disconnected += cause => lines.Add($"disconnected {cause}");

        rig.JoinGame();
        var other = rig.JoinOther("b");
        // The game client's own object for player b, not the one b holds for itself; the relay
        // must hand out this one.
        var otherHere = rig.Client.CurrentRoom!.GetPlayer(other.LocalPlayer.ActorNumber)!;
        rig.Client.SetRoomProperties(new PropertyTable { ["K"] = 1 });
        // Settling between steps lets each callback arrive before the next step, which keeps the
        // order of the lines fixed.
        rig.Settle();
        rig.SetOwn(other, ("P", true));
        rig.Client.SetMasterClient(other.LocalPlayer.ActorNumber);
        rig.Settle();
        // Player b is master by now, so its leaving raises two events: the departure first, then
        // the switch back to the game client.
        other.LeaveRoom();
        rig.Settle();
        // Leaving a room leads back to the master server, hence the second "connected to master"
        // in the expected lines.
        relay.LeaveCurrentRoom();
        rig.Settle();
        rig.Client.Disconnect();
        rig.Settle();

        Assert.Equal(
        [
            "connected to master",
            "joined room",
            "player entered b",
            "room {(System.String)K=(System.Int32)1} by 1*",
            "player b {(System.String)P=(System.Boolean)True}",
            "master client b",
            "player left b",
            "master client game",
            "left room",
            "connected to master",
            "disconnected DisconnectByClientLogic",
        ], lines);
        // In order: b entered, b became master, b left, and the game client became master again.
        Assert.Equal([otherHere, otherHere, otherHere, rig.Client.LocalPlayer], players);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_one_that_throws_does_not_silence_the_rest()
    {
        using var rig = new RelayRig();
        using var log = LogCapture.ExpectErrors();
        var relay = rig.Add<PhotonEventRelay>("Relay");
        var order = new List<int>();
        // Held in a variable so that the expected log text can be built from its Method; a lambda
        // has no name in the source to quote.
        Action thrower = () => throw new InvalidOperationException("boom");
        relay.JoinedRoom += () => order.Add(1);
        relay.JoinedRoom += thrower;
        relay.JoinedRoom += () => order.Add(3);

        rig.JoinGame();

        // Invoking a multicast delegate directly stops at the first exception, so the 3 shows that
        // a failing handler is caught on its own.
        Assert.Equal([1, 3], order);
        Assert.Equal([$"JoinedRoom handler {thrower.Method.DeclaringType!.Name}.{thrower.Method.Name} failed: boom"], log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_relay_in_a_later_scene_destroys_its_own_object_and_the_first_keeps_its_subscribers()
    {
        using var rig = new RelayRig();
        PhotonEventRelay? second = null;
        rig.World.Scenes.Register("Menu", w => w.CreateObject("Relay").AddComponent<PhotonEventRelay>());
        rig.World.Scenes.Register("Arena", w => second = w.CreateObject("Relay again").AddComponent<PhotonEventRelay>());
        rig.World.Start("Menu");
        var first = PhotonEventRelay.Instance;
        Assert.NotNull(first);
        var joined = 0;
        // Subscribed before the scene changes, so a count of exactly 1 means that the handler
        // survived the load and was not called twice.
        first.JoinedRoom += () => joined++;

        rig.World.LoadScene("Arena");
        rig.Pump(2);
        rig.JoinGame();

        Assert.NotNull(second);
        Assert.False(second.IsAlive());
        Assert.Same(first, PhotonEventRelay.Instance);
        Assert.True(first.IsAlive());
        Assert.Equal(1, joined);
    }

    [Fact]
    public void Leaving_outside_a_room_does_nothing_and_events_without_subscribers_are_harmless()
    {
        using var rig = new RelayRig();
        var relay = rig.Add<PhotonEventRelay>("Relay");
        rig.ConnectGame();

        // The client is on the master server here, where a leave request would be refused; the
        // check for warnings at the end would reveal one.
        relay.LeaveCurrentRoom();
        rig.JoinGame();
        rig.Settle();

        Assert.True(rig.Client.InRoom);
        Assert.DoesNotContain(rig.ClientLog, l => l.StartsWith("WARN", StringComparison.Ordinal));
    }
}
