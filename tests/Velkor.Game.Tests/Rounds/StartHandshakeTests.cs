/*
 * Follows a round from the loading of the arenas to its start, and checks which messages may move
 * it on. RoundRig notes each step with the shared time in its Timeline, and the timing tests
 * compare those times with each other. Where the game client is the master, it runs the sequence
 * itself. With gameIsMaster false, Others[0] is a plain client that holds the master role, so a
 * test can choose what the master writes, when it does so and when it leaves.
 */
using Velkor.Engine.Logging;
using Velkor.Net;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Rounds;

public sealed class StartHandshakeTests
{
    /// <summary>
    /// In seconds. The rig's clocks move in steps and a note gets the time of the step in which it
    /// is made, so exact equality cannot be expected.
    /// </summary>
    private const double Tolerance = 0.1;

    [Fact]
    public void With_everyone_loaded_the_set_up_started_key_countdown_and_start_follow_on_time()
    {
        using var rig = new RoundRig(others: 2);
        rig.LoadOthers();
        var loaded = rig.Now;

        rig.RunUntil("start");

        // 3 s of shared time after the last player loaded, then 2 s of frame time: the set-up.
        Assert.Equal(loaded + 5, rig.TimeOf("INT_STP"), Tolerance);
        Assert.Equal(rig.TimeOf("INT_STP"), rig.TimeOf("setup"), Tolerance);
        // Added up, the start comes about 10.65 seconds after loading: 5 to the set-up, 2.4 more
        // to the started key, and 3.25 from the countdown key to "go".
        Assert.Equal(rig.TimeOf("INT_STP") + 2.4, rig.TimeOf("started"), Tolerance);
        Assert.Equal(rig.TimeOf("started"), rig.TimeOf("countdown"), Tolerance);
        Assert.Equal(rig.TimeOf("countdown") + 3.25, rig.TimeOf("go"), Tolerance);
        Assert.Equal(rig.TimeOf("go"), rig.TimeOf("start"), Tolerance);
        Assert.Equal(rig.TimeOf("go"), rig.Controller.NetworkStart, Tolerance);
    }

    [Fact]
    public void A_player_who_never_loads_holds_the_start_for_ten_seconds_at_most()
    {
        using var rig = new RoundRig(others: 2);
        // Only p1 reports its arena as loaded; p2 stays silent, so the wait can end by its time
        // limit alone.
        rig.LoadOthers([rig.Others[0]]);
        var firstLoaded = rig.Now;

        rig.RunUntil("INT_STP");

        // The game client saw itself loaded first: 10 s of shared time from then, then the 2 s set-up.
        Assert.InRange(rig.TimeOf("INT_STP"), firstLoaded + 10 + 2 - 0.5, firstLoaded + 10 + 2 + Tolerance);
    }

    [Fact]
    public void The_vehicle_waits_with_its_controls_off_until_the_start_then_drives()
    {
        using var rig = new RoundRig(others: 1);
        var car = rig.Vehicles.SpawnOwn();
        // Raised by hand before the others load, so that listeners know of the car throughout the
        // handshake.
        LocalEvents.RaiseLocalVehicleSpawned(car);
        var input = car.GetComponent<VehicleController>()!.Input;
        rig.LoadOthers();

        rig.RunUntil("countdown");
        Assert.False(input.AutomaticInput);
        rig.RunUntil("start");
        // Lets a few more frames pass after the start is noted before the controls and the
        // blinking are read.
        rig.Run(0.1);

        Assert.True(input.AutomaticInput);
        Assert.True(car.GetComponent<VehicleCollisionController>()!.IsBlinking, "the start grants the car its blinking spell");
    }

    [Fact]
    public void Set_up_and_started_keys_count_once_and_only_from_the_master()
    {
        using var rig = new RoundRig(others: 2, gameIsMaster: false);
        // The others join before the game client here, so Others[0] created the room and is its
        // master, while Others[1] is an ordinary member.
        var master = rig.Others[0];
        var hostile = rig.Others[1];
        using var log = LogCapture.Start();

        hostile.SetRoomProperties(new PropertyTable { [GameKeys.Room.INITIAL_SETUP] = true, [GameKeys.Room.MAYHEM_GAME_STARTED] = true });
        // Half a second is time for the write to arrive, so the missing "setup" means it was
        // refused and not merely late; the warning confirms that it was seen.
        rig.Run(0.5);
        Assert.DoesNotContain(rig.Timeline, e => e.What == "setup");
        Assert.False(rig.Controller.HasGameStarted);
        Assert.Contains(log.Warnings, w => w.Contains("who was not the master, ignored"));

        master.SetRoomProperties(new PropertyTable { [GameKeys.Room.INITIAL_SETUP] = true });
        rig.Run(0.5);
        // Clearing the key makes the next write a real change again. The second set-up thus
        // reaches the game client as a new value and still must not be acted on.
        master.SetRoomProperties(new PropertyTable { [GameKeys.Room.INITIAL_SETUP] = null });
        rig.Run(0.2);
        master.SetRoomProperties(new PropertyTable { [GameKeys.Room.INITIAL_SETUP] = true });
        rig.Run(0.5);

        Assert.Single(rig.Timeline, e => e.What == "setup");
    }

    /// <summary>
    /// Each row breaks one rule only: the first has a finite time but the wrong sender, the second
    /// comes from the master but carries NaN as its time.
    /// </summary>
    public static TheoryData<string, object?[]> SpoofedStarts => new()
    {
        { "not the master", [100.0, 70f, 5] },
        { "not finite", [double.NaN, 70f, 5] },
    };

    [Theory]
    [MemberData(nameof(SpoofedStarts))]
    public void A_start_call_counts_only_from_the_master_of_that_moment_with_a_finite_time(string what, object?[] args)
    {
        using var rig = new RoundRig(others: 2, gameIsMaster: false);
        var sender = what == "not the master" ? rig.Others[1] : rig.Others[0];
        // A remote call is addressed by view, so the sender needs the id of the game client's own
        // controller to reach it.
        var view = rig.Controller.View!.ViewId;
        using var log = LogCapture.Start();

        sender.SendRemoteCall(view, ModeController.SetStartCall, RemoteCallTarget.OthersBuffered, args);
        rig.Run(0.5);

        Assert.False(rig.Controller.HasStartArrived);
        Assert.Equal(MayhemCore.PhaseState.Waiting, rig.Controller.CurrentPhase);
        Assert.Contains(log.Warnings, w => w.Contains(ModeController.SetStartCall));
    }

    [Fact]
    public void A_start_call_is_taken_once_per_round()
    {
        using var rig = new RoundRig(others: 1, gameIsMaster: false);
        var master = rig.Others[0];
        var view = rig.Controller.View!.ViewId;
        var now = rig.Now;

        master.SendRemoteCall(view, ModeController.SetStartCall, RemoteCallTarget.OthersBuffered, now, 70f, 5);
        rig.Run(0.2);
        // The same master sends a second, well-formed start 30 seconds later than the first. If it
        // were taken, NetworkStart would move to now + 30.
        master.SendRemoteCall(view, ModeController.SetStartCall, RemoteCallTarget.OthersBuffered, now + 30, 70f, 5);
        rig.Run(0.2);

        // The 3 is a number of decimal places here, not a tolerance in seconds.
        Assert.Equal(now, rig.Controller.NetworkStart, 3);
        Assert.Equal(MayhemCore.PhaseState.Free, rig.Controller.CurrentPhase);
    }

    [Fact]
    public void A_new_master_before_the_start_waits_two_seconds_and_finishes_the_set_up()
    {
        using var rig = new RoundRig(others: 1, gameIsMaster: false);
        var oldMaster = rig.Others[0];
        rig.LoadOthers();
        rig.Run(0.5);

        // The game client is the only one left in the room, so the master role passes to it in the
        // middle of the handshake.
        oldMaster.LeaveRoom();
        // Gives the departure time to arrive before the moment of the switch is noted.
        rig.Run(0.2);
        var switched = rig.Now;
        rig.RunUntil("INT_STP");
        rig.RunUntil("start");

        Assert.True(rig.Rig.Client.IsMasterClient);
        // Two seconds of waiting as the new master and two of set-up make four, so the set-up must
        // come between 3.9 and 4.5 seconds after the switch.
        Assert.InRange(rig.TimeOf("INT_STP"), switched + 2 + 2 - Tolerance, switched + 2 + 2 + 0.5);
    }

    [Fact]
    public void A_master_that_leaves_after_the_started_key_leaves_a_round_that_still_starts()
    {
        using var rig = new RoundRig(others: 1, gameIsMaster: false);
        var oldMaster = rig.Others[0];
        rig.LoadOthers();
        rig.Run(0.2);
        // The old master got as far as the started key and left before writing the countdown key.
        oldMaster.SetRoomProperties(new PropertyTable { [GameKeys.Room.INITIAL_SETUP] = true }, new PropertyTable { [GameKeys.Room.INITIAL_SETUP] = null });
        rig.Run(0.2);
        oldMaster.SetRoomProperties(new PropertyTable { [GameKeys.Room.MAYHEM_GAME_STARTED] = true }, new PropertyTable { [GameKeys.Room.MAYHEM_GAME_STARTED] = null });
        rig.Run(0.2);
        oldMaster.LeaveRoom();

        rig.RunUntil("start");

        // The old master never wrote the countdown key, so the one noted comes from the game
        // client as new master; a second would start the countdown again.
        Assert.Single(rig.Timeline, e => e.What == "countdown");
        Assert.Equal(rig.TimeOf("countdown") + 3.25, rig.TimeOf("start"), Tolerance);
    }

    [Fact]
    public void A_round_over_during_the_handshake_stops_it_for_good()
    {
        using var rig = new RoundRig(others: 1);
        rig.LoadOthers();
        // One second falls within the three-second wait after loading, so the round over arrives
        // before the set-up has been written.
        rig.Run(1);

        LocalEvents.RaiseRoundOver();
        // An undisturbed handshake would write the set-up about 5 seconds after loading, so twelve
        // more seconds show that it has stopped and is not just delayed.
        rig.Run(12);

        Assert.False(rig.Controller.Enabled);
        Assert.DoesNotContain(rig.Timeline, e => e.What == "INT_STP");
    }
}
