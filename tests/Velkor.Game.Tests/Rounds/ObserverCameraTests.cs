/*
 * Tests spectating: whose car the local player watches, which camera and audio listener are active
 * and when the view moves on. Most tests start from WithTwoFiveSeven, call Enter to begin
 * spectating and step with Next and Previous. Vehicles are then removed, respawned or switched
 * off, or player properties change, and AssertWatching or the rig's View tells the outcome. The
 * arena camera is the fallback when nobody can be watched. The manager mirrors its mode and
 * watched actor in static members, with -1 for nobody, and these have to be cleared when
 * spectating ends.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Game.Tests.Core;
using Velkor.Net;

namespace Velkor.Game.Tests.Rounds;

public sealed class ObserverCameraTests
{
    // Seven players, the local one third; only 2, 5 and 7 have vehicles (and the local one).
    private static ObserverRig WithTwoFiveSeven(GameMode mode = GameMode.Mayhem)
    {
        var rig = new ObserverRig(players: 7, localActor: 3, mode);
        foreach (var actor in new[] { 2, 3, 5, 7 }) rig.Spawn(actor);
        return rig;
    }

    /// <summary>
    /// The first number is the car shown on entering, the lowest actor other than the local one.
    /// Going back from 2 wraps round to 7. Actor 3 has a car too but is the local player, so it
    /// does not appear.
    /// </summary>
    public static TheoryData<string, int[]> Steps => new()
    {
        { "", [2] },
        { "nnn", [2, 5, 7, 2] },
        { "p", [2, 7] },
        { "ppp", [2, 7, 5, 2] },
        { "npnp", [2, 5, 2, 5, 2] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Next_and_previous_step_through_the_players_with_a_vehicle_wrapping_both_ways(string presses, int[] watched)
    {
        using var rig = WithTwoFiveSeven();
        // Taken before spectating begins, so the loop below can tell whether a car that is no
        // longer watched got its marker state back.
        var pivotsBefore = rig.Cars.ToDictionary(c => c.Key, c => ObserverRig.PivotOf(c.Value).ActiveSelf);
        Assert.Same(rig.GameplayCameraOf(3), rig.View);

        rig.Enter();
        var seen = new List<int> { rig.Watched };
        rig.AssertWatching(rig.Watched);
        foreach (var press in presses)
        {
            if (press == 'n') rig.Next();
            else rig.Previous();
            seen.Add(rig.Watched);
            // One camera and one listener, on the watched car; every other car's marker as it was.
            rig.AssertWatching(rig.Watched);
            foreach (var (actor, car) in rig.Cars)
                if (actor != rig.Watched) Assert.Equal(pivotsBefore[actor], ObserverRig.PivotOf(car).ActiveSelf);
        }
        Assert.Equal(watched, seen);
    }

    [Fact]
    public void The_watched_vehicles_hit_points_go_to_its_bar_and_the_hud()
    {
        using var rig = WithTwoFiveSeven();
        var five = rig.Cars[5].GetComponent<VehicleHealthManager>()!;
        // Reports 40 hit points for car 5 over the network, in the form of its view id and the
        // value.
        rig.Client(5).RaiseEvent(GameKeys.Events.HEALTH_SYNC_EVENT_CODE, new object[] { rig.Cars[5].GetComponent<Velkor.Networking.NetworkView>()!.ViewId, 40f }, EventReceivers.All);
        rig.Rig.Settle();
        // Empties the bar by hand, so the 40 expected later can come only from the car being
        // watched.
        five.hpSlider!.Value = 0;
        var hud = new List<float>();
        Action<float> show = hud.Add;
        VehicleHealthManager.LocalHealthChanged += show;
        try
        {
            rig.Enter();
            rig.Next();

            Assert.Equal(40, five.hpSlider.Value);
            // Entering shows car 2 with its full 100, then the step to car 5 sends its 40.
            Assert.Equal([100f, 40f], hud);
        }
        finally
        {
            // The delegate is static and would keep calling this test's list, so it is removed
            // even when an assertion fails.
            VehicleHealthManager.LocalHealthChanged -= show;
        }
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 5)]
    public void With_nobody_to_watch_at_first_the_arena_shows_and_a_later_step_picks_the_lowest_or_the_highest(bool next, int expected)
    {
        using var rig = new ObserverRig(players: 5, localActor: 3);
        // Only the local player has a car, so there is nobody to watch yet.
        rig.Spawn(3);

        rig.Enter();
        Assert.Same(rig.ArenaCamera, rig.View);
        Assert.Equal((true, -1), (ObserverCameraManager.IsObserverModeStatic, ObserverCameraManager.CurrentObservedActorStatic));
        rig.Spawn(5);
        rig.Spawn(2);
        // Cars that appear later do not take the view by themselves; it needs a step.
        Assert.Equal(-1, rig.Watched);

        // With nobody watched, next begins at the low end with 2 and previous at the high end with
        // 5.
        if (next) rig.Next();
        else rig.Previous();
        rig.AssertWatching(expected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_player_whose_vehicle_is_gone_drops_out_and_either_step_picks_the_lowest(bool next)
    {
        using var rig = WithTwoFiveSeven();
        rig.Enter();
        rig.Next();
        rig.Remove(5);
        Assert.Same(rig.ArenaCamera, rig.View);

        // Here previous also leads to 2, unlike a step taken when nobody has been watched yet: the
        // vanished player is still the current one but is no longer in the list.
        if (next) rig.Next();
        else rig.Previous();
        rig.AssertWatching(2);
        // The chosen player keeps the view: the wait for the vanished vehicle is over.
        rig.Next();
        // Longer than the wait for a missing vehicle, which would end by switching to player 2 if
        // it were still running.
        rig.Run(12);
        rig.AssertWatching(7);
    }

    [Theory]
    [InlineData(GameKeys.Player.ELIMINATED, true, 7)]
    [InlineData(GameKeys.Player.ELIMINATED, false, 5)]
    [InlineData(GameKeys.Player.DEATH_TIME, 12.5, 5)]
    [InlineData(GameKeys.Player.FACETOFACE_MODE_PASSED, true, 5)]
    public void In_mayhem_the_view_moves_on_when_the_watched_player_is_eliminated(string key, object value, int expected)
    {
        using var rig = WithTwoFiveSeven();
        rig.Enter();
        rig.Next();

        rig.Rig.SetOwn(rig.Client(5), (key, value));

        // Only the eliminated flag set to true moves the view, from 5 to 7. The flag set to false,
        // a death time alone or the race's finish flag leave it on 5.
        rig.AssertWatching(expected);
    }

    [Fact]
    public void In_a_race_finished_players_are_skipped_and_the_view_moves_on_when_the_watched_one_finishes()
    {
        using var rig = WithTwoFiveSeven(GameMode.FaceToFace);
        // Finishes before spectating begins, so the step from 2 has to pass over 5 and land on 7.
        rig.Rig.SetOwn(rig.Client(5), (GameKeys.Player.FACETOFACE_MODE_PASSED, true));
        rig.Enter();
        rig.Next();
        rig.AssertWatching(7);

        rig.Rig.SetOwn(rig.Client(7), (GameKeys.Player.FACETOFACE_MODE_PASSED, true));
        // With 5 and 7 both home, 2 is the only car left to watch, and both steps below come back
        // to it.
        rig.AssertWatching(2);
        rig.Next();
        rig.Previous();
        rig.AssertWatching(2);
    }

    [Fact]
    public void A_watched_players_new_vehicle_takes_the_view_at_once()
    {
        using var rig = WithTwoFiveSeven();
        using var log = LogCapture.Start();
        rig.Enter();
        rig.Next();
        var old = rig.Cars[5];

        // The removal makes the manager wait for actor 5, and the new car's registration ends that
        // wait, as the two log messages confirm.
        rig.Remove(5);
        rig.Spawn(5);

        rig.AssertWatching(5);
        Assert.False(old.IsAlive());
        Assert.Contains("[ObserverCameraManager] HandleVehicleEntityRegistered for actor 5, currentObserved=5, awaiting=5", log.Messages(LogLevel.Info));
        Assert.Contains("[ObserverCameraManager] Awaiting actor 5 has registered; activating camera.", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_vehicle_that_never_comes_is_waited_for_a_hundred_tenths_of_a_second_then_the_lowest_player_is_shown()
    {
        using var rig = WithTwoFiveSeven();
        rig.Enter();
        rig.Next();
        rig.Next();
        rig.Remove(7);

        rig.Run(9.9);
        // During the wait 7 remains the watched player, although the arena camera is what is on
        // screen.
        Assert.Equal(7, rig.Watched);
        Assert.Same(rig.ArenaCamera, rig.View);
        // Each tenth ends on the first frame after it (here every 0.02 s), so the hundred take a little longer.
        rig.Run(2.5);
        // After 12.4 s in all: even at six frames of 0.02 s per tenth, the hundred tenths take 12
        // s.
        rig.AssertWatching(2);
    }

    [Fact]
    public void With_one_other_player_both_steps_show_it_again()
    {
        using var rig = new ObserverRig(players: 2, localActor: 1);
        rig.Spawn(1);
        rig.Spawn(2);
        rig.Enter();
        var changes = 0;
        Action count = () => changes++;
        // Subscribed after entering, so only the two steps are counted; each announces a camera
        // change although the car stays the same.
        LocalEvents.CameraChanged += count;
        try
        {
            rig.Next();
            rig.AssertWatching(2);
            rig.Previous();
            rig.AssertWatching(2);
            Assert.Equal(2, changes);
        }
        finally
        {
            LocalEvents.CameraChanged -= count;
        }
    }

    [Fact]
    public void The_local_players_new_vehicle_takes_the_view_and_the_watched_cars_marker_comes_back()
    {
        using var rig = WithTwoFiveSeven();
        rig.Enter();
        rig.Next();
        var five = rig.Cars[5];

        // Replaces the local player's own car while car 5 is being watched.
        rig.Remove(3);
        rig.Spawn(3);

        Assert.Same(rig.GameplayCameraOf(3), rig.View);
        Assert.Equal(3, rig.Watched);
        // Car 5 is no longer watched, so its marker must be visible again.
        Assert.True(ObserverRig.PivotOf(five).ActiveSelf);
    }

    /// <summary>A car that falls out of bounds is switched off on every client, the spectator's included.</summary>
    [Theory]
    [InlineData(GameMode.ColorDash)]
    [InlineData(GameMode.Mayhem)]
    public void A_watched_car_switched_off_out_of_bounds_hands_the_view_to_the_arena_with_one_listener_at_a_time(GameMode mode)
    {
        using var rig = WithTwoFiveSeven(mode);
        rig.Enter();
        rig.AssertWatching(2);
        // Started after entering, so it captures only warnings from the handover to the arena
        // camera.
        using var log = LogCapture.Start();

        var outOfBounds = rig.World.FindFirst<GODisableTrigger>()!;
        // Calls the trigger directly with the car's body collider instead of driving the car out
        // of bounds.
        outOfBounds.OnTriggerEnter(rig.Cars[2].Transform.Find(VehicleParts.Body)!.Owner.GetComponent<Velkor.Engine.Physics.Collider>()!);
        rig.Rig.Pump();

        Assert.False(rig.Cars[2].ActiveSelf);
        Assert.Same(rig.ArenaCamera, rig.View);
        Assert.DoesNotContain(log.Warnings, w => w.Contains("More than one audio listener", StringComparison.Ordinal));
    }

    [Fact]
    public void A_watched_player_who_leaves_is_followed_by_the_next_and_with_nobody_left_the_arena_shows()
    {
        using var rig = WithTwoFiveSeven();
        rig.Enter();
        rig.Next();

        rig.Client(5).LeaveRoom();
        rig.Rig.Settle();
        // The view goes to 2, the lowest, and not to 7, which would follow 5 in order.
        rig.AssertWatching(2);

        rig.Client(2).LeaveRoom();
        rig.Client(7).LeaveRoom();
        // Players 1, 4 and 6 are still in the room but have no vehicle, so nobody is left to
        // watch. Spectating itself stays on, with -1 as the watched actor.
        rig.Rig.Settle();
        Assert.Same(rig.ArenaCamera, rig.View);
        Assert.Equal((true, -1), (ObserverCameraManager.IsObserverModeStatic, ObserverCameraManager.CurrentObservedActorStatic));
        Assert.Same(rig.ArenaCamera.Transform, CameraService.CurrentCameraTransform);
    }

    [Fact]
    public void Spectating_starts_once_and_not_after_the_round_and_the_flags_follow_it()
    {
        using var rig = WithTwoFiveSeven();
        Assert.Equal((false, -1), (ObserverCameraManager.IsObserverModeStatic, ObserverCameraManager.CurrentObservedActorStatic));
        rig.Enter();
        rig.Next();
        // A second entry must be ignored; starting over would put the view back on 2.
        rig.Enter();
        rig.AssertWatching(5);

        LocalEvents.RaiseRoundOver();
        Assert.Equal((false, -1), (ObserverCameraManager.IsObserverModeStatic, ObserverCameraManager.CurrentObservedActorStatic));
        Assert.False(rig.Manager.IsObserverMode);
        // The end of the round clears the flags but leaves the picture on the car last watched.
        Assert.Same(rig.GameplayCameraOf(5), rig.View);

        rig.Enter();
        Assert.False(rig.Manager.IsObserverMode);
        // Once the round is over, neither a step nor the elimination of the watched player may
        // move the view or set the flags again.
        rig.Manager.FindNextObserverPlayer();
        rig.Rig.SetOwn(rig.Client(5), (GameKeys.Player.ELIMINATED, true));
        Assert.Equal((false, -1), (ObserverCameraManager.IsObserverModeStatic, ObserverCameraManager.CurrentObservedActorStatic));
        Assert.Same(rig.GameplayCameraOf(5), rig.View);
    }

    [Fact]
    public void Leaving_the_arena_while_spectating_clears_the_flags()
    {
        using var rig = WithTwoFiveSeven();
        rig.Enter();
        rig.Next();

        rig.World.Destroy(rig.Manager.Owner);
        // Lets the destruction take effect; the static flags outlive the manager, so it has to
        // reset them as it goes.
        rig.Run(0.1);

        Assert.Equal((false, -1), (ObserverCameraManager.IsObserverModeStatic, ObserverCameraManager.CurrentObservedActorStatic));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_a_race_ends_with_racers_still_out_the_watched_rig_goes_dark_only_after_a_pending_capture(bool capture)
    {
        using var rig = WithTwoFiveSeven(GameMode.FaceToFace);
        // Decides whether the view on car 2 is kept at round over until the capture is reported
        // finished, or is dropped at once.
        rig.Manager.holdViewUntilCapture = capture;
        rig.Enter();

        LocalEvents.RaiseRoundOver();
        Assert.Same(capture ? rig.GameplayCameraOf(2) : rig.ArenaCamera, rig.View);
        // Without a pending capture this changes nothing, as the arena is already on screen.
        LocalEvents.RaiseCaptureFinished();
        Assert.Same(rig.ArenaCamera, rig.View);
    }

    [Fact]
    public void When_a_race_ends_with_every_racer_home_the_watched_rig_stays_on()
    {
        using var rig = WithTwoFiveSeven(GameMode.FaceToFace);
        rig.Enter();
        // Covers all the other players, including 1, 4 and 6, who have no car; the local player
        // follows below, so no racer is still out when the round ends.
        foreach (var actor in new[] { 2, 5, 7, 1, 4, 6 }) rig.Rig.SetOwn(rig.Client(actor), (GameKeys.Player.FACETOFACE_MODE_PASSED, true));
        rig.Rig.SetOwn(rig.Rig.Client, (GameKeys.Player.FACETOFACE_MODE_PASSED, true));

        // Each finisher was followed by the next racer still out: the last one is on screen.
        rig.AssertWatching(7);
        LocalEvents.RaiseRoundOver();

        // In contrast to a race that ends with racers still out, the view is not handed to the
        // arena camera.
        Assert.Same(rig.GameplayCameraOf(7), rig.View);
    }
}
