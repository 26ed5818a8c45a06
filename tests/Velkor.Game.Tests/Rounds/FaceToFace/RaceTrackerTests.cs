/*
 * Checks a checkpoint race from three sides: the turn-by-turn status of the tracker, the
 * PathTracking calculations for progress, ranking and ordinals, and the events that racers
 * exchange in a simulated room. The room tests build a RaceRig, drive the local racer through
 * HandleCheckPointTrigger and the others through Raise, and then call Settle, because places and
 * states change only once network traffic has been delivered. StateOf shows what the local tracker
 * holds for each actor, while the text fields show what the player sees.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Net;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor.Game.Tests.Rounds.FaceToFace;

public sealed class RaceTrackerTests
{
    /// <summary>
    /// Each step records the title, the counter and the active gate as one line, so the whole
    /// sequence is compared at once. Three legs have two checkpoints between them, hence the 0/2 to
    /// 2/2 count before the finish.
    /// </summary>
    [Fact]
    public void Three_legs_take_the_upper_then_the_lower_checkpoint_each_once_in_turn_and_then_the_finish()
    {
        using var race = new RaceRig();
        var tracker = race.Tracker;
        var status = new List<string>();
        void Note() => status.Add($"{tracker.statusTitleText!.Text} {tracker.statusValueText!.Text} {Active(race)}");

        Note();
        tracker.HandleCheckPointTrigger(isLower: false);
        Note();
        // The upper checkpoint was just taken and the lower one is now due, so this repeat must
        // leave the status at 1/2 lower.
        tracker.HandleCheckPointTrigger(isLower: false);
        Note();
        tracker.HandleCheckPointTrigger(isLower: true);
        Note();

        Assert.Equal(
        [
            "Checkpoint 0/2 upper",
            "Checkpoint 1/2 lower",
            "Checkpoint 1/2 lower",
            "Checkpoint 2/2 finish",
        ], status);
        Assert.True(tracker.IsFinishActive);
        Assert.True(tracker.LastCheckpointWasLowerStrict);
    }

    /// <summary>
    /// Progress counts points covered over legs times points, as a percentage with the fraction
    /// cut. With 3 legs of 10 points, index 0 on the first leg gives 1/30, or 3. After one
    /// checkpoint the car runs back down the chain, so index 0 is the end of that leg: 20/30, or
    /// 66, while index 9 is its start: 11/30, or 36.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0, new[] { 3, 6, 10, 13, 16, 20, 23, 26, 30, 33 })]
    [InlineData(3, 10, 1, new[] { 66, 63, 60, 56, 53, 50, 46, 43, 40, 36 })]
    [InlineData(3, 10, 2, new[] { 70, 73, 76, 80, 83, 86, 90, 93, 96, 100 })]
    public void Progress_runs_up_the_chain_on_odd_legs_and_down_it_on_even_ones(int legs, int points, int passed, int[] expected) =>
        Assert.Equal(expected, Enumerable.Range(0, points).Select(i => PathTracking.ProgressOf(legs, points, passed, i)));

    /// <summary>
    /// The first row covers 150 of 150 points, which exact arithmetic would call 100, yet 99 is
    /// expected: rounding in single precision falls just short and the cut drops the rest. The
    /// second row also ends its race but reaches 100, so changing the precision or the order of
    /// operations can break one row and not the other.
    /// </summary>
    [Theory]
    [InlineData(15, 10, 14, 9, 99)]
    [InlineData(25, 7, 24, 6, 100)]
    [InlineData(5, 3, 0, 0, 6)]
    public void Progress_is_worked_in_single_precision(int legs, int points, int passed, int index, int expected) =>
        Assert.Equal(expected, PathTracking.ProgressOf(legs, points, passed, index));

    public static TheoryData<string, PathTracking.RaceState, PathTracking.RaceState> Orders => new()
    {
        { "finished before unfinished", new() { finished = true, finishTs = 90 }, new() { checkpointCount = 9, progressPercent = 99 } },
        { "earlier finish", new() { finished = true, finishTs = 80 }, new() { finished = true, finishTs = 81 } },
        { "more checkpoints", new() { checkpointCount = 2, progressPercent = 10 }, new() { checkpointCount = 1, progressPercent = 60 } },
        { "higher percentage", new() { checkpointCount = 1, progressPercent = 40 }, new() { checkpointCount = 1, progressPercent = 39 } },
        { "earlier last progress", new() { checkpointCount = 1, progressPercent = 40, lastProgressTs = 10 }, new() { checkpointCount = 1, progressPercent = 40, lastProgressTs = 11 } },
        { "lower actor", new() { checkpointCount = 1, progressPercent = 40, lastProgressTs = 10 }, new() { checkpointCount = 1, progressPercent = 40, lastProgressTs = 10 } },
    };

    /// <summary>Actor 1 with the first state ranks before actor 2 with the second, whichever is compared first.</summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Racers_rank_by_finish_then_checkpoints_percentage_last_progress_and_actor(string rule, PathTracking.RaceState first, PathTracking.RaceState second)
    {
        // Comparing both ways round shows that the order is antisymmetric, which sorting relies
        // on. In the last case the two states are identical, so only actor 1 being lower than
        // actor 2 can decide.
        Assert.True(PathTracking.CompareRacers(1, first, 2, second) < 0, rule);
        Assert.True(PathTracking.CompareRacers(2, second, 1, first) > 0, rule);
    }

    /// <summary>
    /// 11, 12 and 13 take TH although they end in 1, 2 and 3, and 112 shows that the exception goes
    /// by the last two digits, not by the whole number.
    /// </summary>
    [Theory]
    [InlineData(1, "1ST")]
    [InlineData(2, "2ND")]
    [InlineData(3, "3RD")]
    [InlineData(4, "4TH")]
    [InlineData(11, "11TH")]
    [InlineData(12, "12TH")]
    [InlineData(13, "13TH")]
    [InlineData(20, "20TH")]
    [InlineData(21, "21ST")]
    [InlineData(112, "112TH")]
    public void Places_read_as_ordinals(int place, string text) => Assert.Equal(text, PathTracking.GetOrdinal(place));

    /// <summary>Before anyone moves, racers stand level and the lower actor number ranks first.</summary>
    [Theory]
    [InlineData(true, "1ST")]
    [InlineData(false, "3RD")]
    public void The_place_shows_the_start_order_before_anyone_moves(bool gameIsMaster, string place)
    {
        using var race = new RaceRig(others: 2, gameIsMaster);
        Assert.Equal(place, race.Tracker.playerPlaceText!.Text);
        // Subtracting '0' turns the leading digit character into its number, so "3RD" gives 3;
        // this works for places below ten.
        Assert.Equal(place[0] - '0', race.Tracker.DisplayRank);
    }

    [Fact]
    public void Other_racers_events_move_the_live_place_and_late_or_stale_ones_do_not()
    {
        using var race = new RaceRig(others: 2);
        var (a, b) = (race.Others[0], race.Others[1]);
        race.Tracker.HandleCheckPointTrigger(isLower: false);
        race.Round.Rig.Settle();
        Assert.Equal("1ST", race.Tracker.playerPlaceText!.Text);

        var now = a.ServerTime;
        // Racer a draws level on checkpoints, and its 40 percent then puts it ahead of the local
        // racer. The checkpoint is stamped five seconds before the progress so that the two arrive
        // in rising time order and neither counts as stale.
        Raise(a, GameKeys.Events.CHECKPOINT_PROGRESS_EVENT_CODE, a.LocalPlayer.ActorNumber, 1, now - 5);
        Raise(a, GameKeys.Events.PROGRESS_EVENT_CODE, a.LocalPlayer.ActorNumber, 40, now);
        race.Round.Rig.Settle();
        Assert.Equal("2ND", race.Tracker.playerPlaceText.Text);

        // Older than its last news: ignored.
        Raise(a, GameKeys.Events.PROGRESS_EVENT_CODE, a.LocalPlayer.ActorNumber, 10, now - 1);
        // A finish outranks any checkpoint count or percentage, so b passes both other racers and
        // the local one drops to third.
        Raise(b, GameKeys.Events.FINISH_EVENT_CODE, b.LocalPlayer.ActorNumber, now);
        race.Round.Rig.Settle();
        Assert.Equal(40, race.Tracker.StateOf(a.LocalPlayer.ActorNumber).progressPercent);
        Assert.Equal("3RD", race.Tracker.playerPlaceText.Text);
        Assert.Equal(3, race.Tracker.DisplayRank);
    }

    /// <summary>A player who is not racing fairly: what its events may and may not do here.</summary>
    [Fact]
    public void Race_events_count_only_for_their_sender_in_the_races_shape_and_bounds()
    {
        using var race = new RaceRig(others: 2);
        var (hostile, bystander) = (race.Others[0], race.Others[1]);
        var me = race.Round.Rig.LocalActor;
        var now = hostile.ServerTime;
        using var log = LogCapture.Start();

        // Another racer's number in the payload: the server's stamp decides whose race it is.
        Raise(hostile, GameKeys.Events.FINISH_EVENT_CODE, bystander.LocalPlayer.ActorNumber, now);
        // The payload names the local actor, but the count is credited to the sender, and 1000
        // leaves it at 2, the number of checkpoints in this race.
        Raise(hostile, GameKeys.Events.CHECKPOINT_PROGRESS_EVENT_CODE, me, 1000, now);
        Raise(hostile, GameKeys.Events.PROGRESS_EVENT_CODE, me, -30, now + 1);
        // Wrong shapes and times that are not finite.
        Raise(hostile, GameKeys.Events.PROGRESS_EVENT_CODE, me, 50);
        // The percentage is a double here where an int is expected, so the event is refused even
        // though its value is in range.
        Raise(hostile, GameKeys.Events.PROGRESS_EVENT_CODE, me, 50.0, now);
        Raise(hostile, GameKeys.Events.CHECKPOINT_PROGRESS_EVENT_CODE, me, 1, double.NaN);
        Raise(hostile, GameKeys.Events.FINISH_EVENT_CODE, me, double.PositiveInfinity);
        Raise(hostile, GameKeys.Events.FINISH_EVENT_CODE, "me", now);
        hostile.RaiseEvent(GameKeys.Events.FINISH_EVENT_CODE, "finished", EventReceivers.All);
        race.Round.Rig.Settle();

        var own = race.Tracker.StateOf(hostile.LocalPlayer.ActorNumber);
        Assert.True(own.finished);
        Assert.Equal(2, own.checkpointCount);
        Assert.False(race.Tracker.StateOf(bystander.LocalPlayer.ActorNumber).finished);
        Assert.Equal(0, race.Tracker.StateOf(me).checkpointCount);
        // Six refusals match the six malformed events: a missing time, a double percentage, NaN,
        // infinity, a text actor and a payload that is no array. The three well-formed events
        // naming another actor are not refused, only credited to their sender.
        Assert.Equal(6, log.Warnings.Count(w => w.StartsWith("[PathTracking] Race event", StringComparison.Ordinal) && w.Contains("refused")));
    }

    [Fact]
    public void Progress_counted_after_a_finish_is_held_at_100_and_a_clamped_percentage_stays_within_0_to_100()
    {
        using var race = new RaceRig(others: 1);
        var other = race.Others[0];
        var now = other.ServerTime;
        // The payload's actor number is 0, yet the result lands on the sender's state. 250 is held
        // at 100.
        Raise(other, GameKeys.Events.PROGRESS_EVENT_CODE, 0, 250, now);
        race.Round.Rig.Settle();
        Assert.Equal(100, race.Tracker.StateOf(other.LocalPlayer.ActorNumber).progressPercent);

        // The time is one second later than the last event, since an older one would be ignored as
        // stale and leave 100 standing. -4 is raised to 0.
        Raise(other, GameKeys.Events.PROGRESS_EVENT_CODE, 0, -4, now + 1);
        race.Round.Rig.Settle();
        Assert.Equal(0, race.Tracker.StateOf(other.LocalPlayer.ActorNumber).progressPercent);
    }

    /// <summary>
    /// Follows one finish through its stages: entering the gate writes a player property, the
    /// returned echo triggers the effects, and a delay later the car is gone and the player
    /// observes. A second client records the event and the remote call, which proves that the
    /// others are told.
    /// </summary>
    [Fact]
    public void The_finish_writes_the_pass_key_and_only_its_echo_stops_the_car_makes_it_invulnerable_tells_the_others_and_then_spectates()
    {
        using var race = new RaceRig(others: 1);
        var car = race.Round.Vehicles.SpawnOwn(at: new Vector3(0, 0.6f, 60));
        var other = race.Others[0];
        var events = new List<object?[]>();
        var calls = new List<string>();
        other.EventReceived += e =>
        {
            if (e.Code == GameKeys.Events.FINISH_EVENT_CODE) events.Add((object?[])e.Content!);
        };
        other.RemoteCallReceived += call => calls.Add($"{call.Method} {call.Args[0]}");
        var cinematics = new List<CinematicCamera.CinematicType>();
        var observing = 0;
        Action<bool, CinematicCamera.CinematicType> onCinematic = (on, type) => cinematics.Add(type);
        Action onObserve = () => observing++;
        // These events are static and outlive the test, so the finally block must take the
        // handlers off again or they would run during other tests.
        LocalEvents.ToggleCinematicCamera += onCinematic;
        LocalEvents.EnterObserverMode += onObserve;
        try
        {
            race.Tracker.HandleCheckPointTrigger(isLower: false);
            race.Tracker.HandleCheckPointTrigger(isLower: true);
            RaceRig.Enter(car, race.Finish);
            // Nothing has been pumped since the car entered, so the property write cannot have
            // come back yet.
            Assert.False(race.Tracker.HasFinished, "the finish acted before its pass key came back");
            Assert.NotEqual(true, race.Round.Rig.Client.LocalPlayer.CustomProperties[GameKeys.Player.FACETOFACE_MODE_PASSED]);

            race.Round.Rig.Settle();
            Assert.True(race.Tracker.HasFinished);
            Assert.Equal(true, race.Round.Rig.Client.LocalPlayer.CustomProperties[GameKeys.Player.FACETOFACE_MODE_PASSED]);
            var input = car.GetComponent<VehicleController>()!.Input;
            Assert.Equal((false, 1f, 1f, 0f), (input.AutomaticInput, input.Handbrake, input.Steering, input.Throttle));
            Assert.Contains($"{VehicleCollisionController.StartStaticCall} {PathTracking.FinishInvulnerabilitySeconds}", calls);
            Assert.Equal(race.Round.Rig.LocalActor, Assert.Single(events)[0]);
            Assert.Equal([CinematicCamera.CinematicType.RaceEnd], cinematics);
            Assert.False(race.Finish.ActiveSelf);

            // The two waits straddle the delay: 0.2 seconds before its end the car is still alive,
            // and 0.2 seconds after it the car is gone and observing has begun exactly once.
            race.Round.Rig.PumpFor(PathTracking.SpectateDelaySeconds - 0.2);
            Assert.True(car.IsAlive());
            Assert.Equal(0, observing);
            race.Round.Rig.PumpFor(0.4);
            Assert.False(car.IsAlive());
            Assert.Equal(1, observing);
        }
        finally
        {
            LocalEvents.ToggleCinematicCamera -= onCinematic;
            LocalEvents.EnterObserverMode -= onObserve;
        }
    }

    /// <summary>
    /// Names every active gate, joined by commas, so two gates open at once would read
    /// "upper,lower" and fail the comparison.
    /// </summary>
    private static string Active(RaceRig race) =>
        string.Join(",", new[] { ("upper", race.Upper), ("lower", race.Lower), ("finish", race.Finish) }.Where(g => g.Item2.ActiveSelf).Select(g => g.Item1));

    /// <summary>
    /// Sends the loose arguments as one object array, which is the payload shape the race events
    /// use.
    /// </summary>
    private static void Raise(NetClient client, byte code, params object[] payload) => client.RaiseEvent(code, payload, EventReceivers.All);
}
