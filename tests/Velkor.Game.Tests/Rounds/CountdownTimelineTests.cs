/*
 * Checks the arena countdown's display, sounds and "GO!" event against a schedule counted in
 * server milliseconds from the start written in the room key. Most tests build a CountdownRig,
 * enable the countdown, write the key and run frames, then compare the rig's noted lines and their
 * stamps. The order of those two calls matters: a countdown enabled before the write hears the key
 * arrive, while one enabled after it finds the key already in the room. Time moves only when the
 * rig pumps or its clock is advanced, so the results do not depend on the speed of the machine.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.UI;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor.Game.Tests.Rounds;

public sealed class CountdownTimelineTests
{
    /// <summary>
    /// Milliseconds allowed on either side of a scheduled moment. Changes are noted after a pumped
    /// frame, so a stamp falls on a frame and not exactly on the schedule.
    /// </summary>
    private const int Tolerance = 40;
    private const string Tick = "A:CountdownTick";
    private const string Go = "A:CountdownGo";

    /// <summary>
    /// Seconds of lateness, the expected lines and their stamps, paired by index. Within one frame
    /// "event" comes first because its handler notes it during the pump, and the label comes before
    /// the sound because the rig looks at the label first.
    /// </summary>
    public static TheoryData<double, string[], int[]> Arrivals => new()
    {
        // On time: the whole countdown from the fade-in on.
        { 0, ["3", Tick, "2", Tick, "1", Tick, "event", "GO!", Go], [250, 250, 1250, 1250, 2250, 2250, 3250, 3250, 3250] },
        // 1.5 s late: the numbers before it are skipped, "1" and "GO!" come on the shared schedule.
        { 1.5, ["1", Tick, "event", "GO!", Go], [2250, 2250, 3250, 3250, 3250] },
        // 3 s late or more: nothing to show, but the round still starts, once.
        { 3.0, ["event"], [3000] },
        { 4.0, ["event"], [4000] },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_client_shows_what_is_left_of_the_countdown_on_the_shared_schedule(double lateBy, string[] expected, int[] at)
    {
        using var rig = new CountdownRig();
        // On time means enabled before the key is written. A late client stays inactive until the
        // key has aged, so it must work out from the timestamp alone what is left.
        if (lateBy == 0) rig.Enable();
        rig.WriteKey();
        if (lateBy > 0)
        {
            // Waiting for the key's echo has already used up some of the lateness, so only the
            // rest is run: with 40 ms elapsed, a client 1.5 s late runs 1.46 s more.
            rig.Run(lateBy - rig.Elapsed / 1000.0);
            rig.Enable();
        }

        // Runs past the end of the display at 5.85 s, so that a second "event" would show up in
        // the list.
        rig.Run(7);

        Assert.Equal(expected, rig.Happenings);
        for (var i = 0; i < at.Length; i++)
            Assert.InRange(rig.Timeline[i].At, at[i] - Tolerance, at[i] + Tolerance);
    }

    [Fact]
    public void The_display_fades_in_holds_after_go_and_is_gone_at_five_point_eight_five_seconds()
    {
        using var rig = new CountdownRig();
        rig.Enable();
        rig.WriteKey();
        var group = rig.Countdown.countdownCanvasGroup;
        var ring = rig.Countdown.circularImage;

        // Stops at 0.5 s after the start, whatever the echo took. The runs below then reach 1.75 s
        // (in "2"), 5.5 s (fading out) and 5.9 s (just past the end).
        rig.Run(0.5 - rig.Elapsed / 1000.0);
        Assert.Equal((1f, "3"), (group.Alpha, rig.Countdown.countdownText.Text));
        Assert.InRange(ring.FillAmount, 0.6f, 0.95f);
        Assert.False(ring.FillClockwise);
        rig.Run(1.25);
        Assert.Equal("2", rig.Countdown.countdownText.Text);
        Assert.True(ring.FillClockwise);
        rig.Run(3.75);
        Assert.True(rig.Countdown.Enabled);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);

        rig.Run(0.4);

        Assert.False(rig.Countdown.Enabled);
        Assert.Equal(0, group.Alpha);
        Assert.False(group.BlocksPointer);
    }

    [Fact]
    public void A_client_whose_shared_time_runs_past_the_end_before_go_skips_to_the_hold_and_still_raises_go_once()
    {
        using var rig = new CountdownRig();
        rig.Enable();
        rig.WriteKey();
        rig.Run(1.0);

        // Leaps from about 1.0 s to about 4.7 s, over "GO!" at 3.25 s but short of the end at 5.85
        // s.
        rig.Stall(3.7);
        var stalledAt = rig.Elapsed;
        rig.Run(1.5);

        Assert.Equal(["3", Tick, "event"], rig.Happenings);
        // The upper bound is the time right after the stall, so the event must come in the stall's
        // own frame and not in a later one.
        Assert.InRange(rig.TimeOf("event"), 4600, stalledAt);
        // The label was never moved on to "GO!", so it still holds the last number shown before
        // the leap.
        Assert.Equal("3", rig.Countdown.countdownText.Text);
        Assert.False(rig.Countdown.Enabled);
    }

    [Fact]
    public void The_countdown_keeps_its_schedule_across_the_wrap_of_the_server_timestamp()
    {
        // Starts the service ten seconds before its int timestamp overflows. The pump below then
        // closes in to the last 1.5 s, so that the start lies before the wrap and "GO!" after it.
        using var rig = new CountdownRig(serverSeconds: int.MaxValue / 1000.0 - 10);
        rig.Rig.PumpUntil(() => Network.ServerTimestamp > int.MaxValue - 1500);
        rig.Enable();
        rig.WriteKey();

        rig.Run(5);

        // These two checks prove that the wrap fell inside the run. A start 1400 ms before
        // int.MaxValue puts "GO!" at int.MinValue + 1849, and the unchecked subtraction still
        // gives 3250.
        Assert.True(rig.StartTimestamp > int.MaxValue - 1500);
        Assert.True(Network.ServerTimestamp < 0);
        Assert.Equal(["3", Tick, "2", Tick, "1", Tick, "event", "GO!", Go], rig.Happenings);
        Assert.InRange(rig.TimeOf("event"), 3250 - Tolerance, 3250 + Tolerance);
    }

    [Fact]
    public void A_rewrite_of_the_key_after_go_restarts_the_display_but_never_raises_go_again()
    {
        using var rig = new CountdownRig();
        rig.Enable();
        rig.WriteKey();
        // Just past "GO!" at 3.25 s, while the display is still holding, so the rewrite meets a
        // countdown that has already raised its event.
        rig.Run(3.4);

        rig.WriteKey();
        rig.Run(4);

        Assert.Single(rig.Happenings, h => h == "event");
        // Two "GO!" labels prove that the second countdown really ran to its end, so the single
        // event above is not due to a display that failed to restart.
        Assert.Equal(2, rig.Happenings.Count(h => h == "GO!"));
    }

    [Fact]
    public void Sounds_overlap_on_the_second_source_only_while_the_first_is_busy_and_it_alone_is_free()
    {
        using var rig = new CountdownRig();
        // A tick long enough to ring into the next number, and the one after.
        rig.Countdown.shortCountdownSound = Velkor.Engine.Audio.SoundSynth.Beep(440, 2.5f, name: "Long");
        rig.Enable();
        rig.WriteKey();

        rig.Run(4);

        // With 2.5 s ticks, "3" rings on A from 250 to 2750 ms, so "2" at 1250 goes to B until
        // 3750. At 2250 both are busy and "1" falls back to A; at 3250 both are still busy, so the
        // go sound takes A too.
        Assert.Equal(["A:Long", "B:Long", "A:Long", Go], rig.Happenings.Where(h => h.Contains(':')));
    }

    [Fact]
    public void Without_its_first_source_the_countdown_warns_and_plays_nothing()
    {
        using var rig = new CountdownRig();
        rig.Enable();
        rig.Rig.World.Destroy(rig.Countdown.GetComponentsInChildren<Velkor.Engine.Audio.AudioSource>()[0].Owner);
        using var log = LogCapture.Start();
        rig.WriteKey();

        rig.Run(4);

        Assert.DoesNotContain(rig.Happenings, h => h.Contains(':'));
        // One warning for each sound that was due: "3", "2", "1" and "GO!".
        Assert.Equal(4, log.Warnings.Count(w => w == "No AudioSource available for countdown SFX. Check sfxMasterGroup and creation."));
    }

    [Fact]
    public void The_sources_are_flat_quiet_until_asked_and_go_through_the_interface_mixers_ui_group()
    {
        using var rig = new CountdownRig();
        rig.Enable();

        var sources = rig.Countdown.GetComponentsInChildren<Velkor.Engine.Audio.AudioSource>();

        // The rig takes the last letter of these names as the "A:" or "B:" prefix of its sound
        // lines, so the sound tests rely on them.
        Assert.Equal(["SFX_Source_A", "SFX_Source_B"], sources.Select(s => s.Name));
        Assert.All(sources, s => Assert.Equal((false, false, 0f, "Master/UI"), (s.PlayOnEnable, s.Loop, s.SpatialBlend, s.OutputGroup!.Path)));
        Assert.Same(rig.Rig.World.GetSystem<GameMixers>().Interface, sources[0].OutputGroup!.Mixer);
        Assert.Equal("CountdownAudioSources", sources[0].Owner.Transform.Parent!.Owner.Name);
    }

    [Fact]
    public void Set_start_time_writes_the_server_timestamp_and_says_whether_the_key_was_there()
    {
        using var rig = new CountdownRig();
        using var log = LogCapture.Start();

        rig.WriteKey();
        var first = rig.StartTimestamp;
        rig.Run(0.5);
        rig.WriteKey();

        Assert.True(rig.Countdown.TryGetStartTime(out var stored));
        Assert.Equal(rig.StartTimestamp, stored);
        // The lower bound is the half second run between the writes; the rest leaves room for the
        // first write's echo.
        Assert.InRange(unchecked(rig.StartTimestamp - first), 500, 600);
        var lines = log.Messages(LogLevel.Info).Where(m => m.StartsWith("Set ", StringComparison.Ordinal)).ToList();
        Assert.Equal($"Set {CountdownRig.Key}: {{(System.String){CountdownRig.Key}=(System.Int32){first}}}, existed before: False", lines[0]);
        Assert.EndsWith("existed before: True", lines[1]);
    }

    /// <summary>
    /// 1234L is here to show that a whole number within int range is still refused when its boxed
    /// type is not int.
    /// </summary>
    public static TheoryData<object?> NotTimestamps => new() { "1234", 1234L, 12.5f, 12.5, true, null };

    [Theory]
    [MemberData(nameof(NotTimestamps))]
    public void A_countdown_key_that_is_not_an_int_is_ignored_with_a_warning(object? value)
    {
        using var rig = new CountdownRig();
        rig.Enable();
        using var log = LogCapture.Start();

        // The game client masters the room and writes this itself, so the value's type is the only
        // ground for refusing it.
        rig.Rig.Client.SetRoomProperties(new PropertyTable { [CountdownRig.Key] = value });
        rig.Run(4);

        Assert.Empty(rig.Happenings);
        Assert.Contains(log.Warnings, w => w.StartsWith($"[InitialCountdownTimer] {CountdownRig.Key} ignored: a countdown start is an int timestamp", StringComparison.Ordinal));
        Assert.False(rig.Countdown.TryGetStartTime(out _));
    }

    [Fact]
    public void A_countdown_key_not_written_by_the_master_of_that_moment_is_refused()
    {
        using var rig = new CountdownRig();
        rig.Enable();
        using var log = LogCapture.Start();

        // Hands the update straight to the countdown with a sender stamp of its own. The value is
        // a valid int timestamp, so only WasMaster decides the outcome.
        rig.Countdown.OnRoomPropertiesUpdate(new PropertyTable { [CountdownRig.Key] = Network.ServerTimestamp }, new SenderStamp(7, WasMaster: false));
        rig.Run(4);

        Assert.Empty(rig.Happenings);
        Assert.Equal("", rig.Countdown.countdownText.Text);
        Assert.Contains($"Room key \"{CountdownRig.Key}\" written by actor 7, who was not the master, ignored.", log.Warnings);
    }

    [Fact]
    public void Without_the_relay_the_countdown_says_so_and_never_starts()
    {
        using var log = LogCapture.Start();
        // A bare world is used because CountdownRig adds the relay in its constructor.
        using var world = new Velkor.Engine.World(new Velkor.Engine.Time.ManualTimeSource());
        var controller = world.CreateObject("MayhemCore");

        CountdownCanvas.Add(controller, ModeColors.MayhemRed);
        world.Step(0.02);

        Assert.Contains("[InitialCountdownTimer] PhotonEventRelay.Instance not found", log.Errors);
        Assert.Equal(0, controller.GetComponentInChildren<CanvasGroup>()!.Alpha);
    }
}
