/*
 * Plays silent clips through real audio sources in a World whose time moves only when a test calls
 * Step, so every end, wrap and pause falls at a known moment. Source builds a source on an active
 * object, and the tests then read its voices, its Time and the AudioSystem. Step(delta, count)
 * runs count frames of delta seconds each. Each test gets its own World, which Dispose releases.
 */
using Velkor.Engine.Audio;
using Velkor.Engine.Logging;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Audio;

public sealed class VoiceTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Mono at 8000 Hz, so 0.5 s becomes 4000 zero samples; only the length matters to these tests.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.FromSamples("clip", new float[(int)(8000 * seconds)], 1, 8000);

    private AudioSource Source(bool playOnEnable = false)
    {
        var obj = _world.CreateObject("source");
        // The object is inactive while the source is set up, so PlayOnEnable and Clip already have
        // their values when SetActive(true) enables it.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnEnable = playOnEnable;
        source.Clip = Clip(1f);
        obj.SetActive(true);
        return source;
    }

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_own_length()
    {
        var source = Source();
        source.PlayOneShot(Clip(0.5f));
        _world.Step(0.1, 2);
        // This shot starts 0.2 s after the first. Four more steps put the first at 0.6 s, past its
        // 0.5 s, and the second at 0.4 s; two more end the second as well.
        source.PlayOneShot(Clip(0.5f));

        Assert.Equal(2, source.Voices.Count);
        Assert.True(source.IsPlaying);
        _world.Step(0.1, 4);
        Assert.Single(source.Voices);
        _world.Step(0.1, 2);
        Assert.Empty(source.Voices);
        Assert.False(source.IsPlaying);
        Assert.Empty(_world.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_a_looping_one_wraps()
    {
        var once = Source();
        var looped = Source();
        looped.Loop = true;
        once.Play();
        looped.Play();

        _world.Step(0.25, 6);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // Six steps make 1.5 s, which in a looping 1 s clip is position 0.5.
        Assert.Equal(0.5f, looped.Time, 4);
    }

    [Fact]
    public void Playback_moves_in_unscaled_time_times_pitch()
    {
        var source = Source();
        source.Loop = true;
        source.Pitch = 2;
        source.Play();
        // With scaled time stopped the voice still moves: 3 steps of 0.1 s at pitch 2 give 0.6 s.
        _world.Time.TimeScale = 0;

        _world.Step(0.1, 3);

        Assert.Equal(0.6f, source.Time, 4);
    }

    [Fact]
    public void Play_restarts_as_a_new_voice_and_stop_ends_everything()
    {
        var source = Source();
        source.Play();
        _world.Step(0.1, 3);
        // Taken before the one-shot is added, while the voice from Play is the only one.
        var first = source.Voices.Single();
        source.PlayOneShot(Clip(1));

        source.Play();

        Assert.True(first.IsEnded);
        // Play replaced its own earlier voice but left the one-shot alone, so there are two; Time
        // reads the new voice, which has not advanced.
        Assert.Equal(2, source.Voices.Count);
        Assert.Equal(0f, source.Time);
        source.Stop();
        Assert.Empty(source.Voices);
    }

    [Fact]
    public void A_paused_source_holds_its_place_and_reports_not_playing()
    {
        var source = Source();
        source.Play();
        _world.Step(0.1, 2);

        source.Pause();
        _world.Step(0.1, 3);

        Assert.False(source.IsPlaying);
        // The three paused steps add nothing, so one step after UnPause leads to 0.3 rather than
        // 0.6.
        Assert.Equal(0.2f, source.Time, 4);
        source.UnPause();
        _world.Step(0.1);
        Assert.Equal(0.3f, source.Time, 4);
    }

    [Fact]
    public void Play_on_enable_starts_at_activation_and_deactivation_stops_it()
    {
        var source = Source(playOnEnable: true);
        Assert.True(source.IsPlaying);

        source.Owner.SetActive(false);

        Assert.Empty(source.Voices);
        source.Owner.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Playing_a_disabled_source_is_refused_with_a_warning()
    {
        using var log = LogCapture.Start();
        var source = Source();
        source.Enabled = false;

        source.Play();

        Assert.Empty(source.Voices);
        Assert.Contains(log.Entries, e => e.Message == "AudioSource.Play on 'source' ignored: the source is disabled or its object inactive.");
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_done()
    {
        var source = AudioSource.PlayClipAt(_world, Clip(0.2f), new System.Numerics.Vector3(1, 2, 3))!;
        Assert.True(source.IsPlaying);

        _world.Step(0.1, 5);

        Assert.False(source.Owner.IsAlive());
    }

    [Fact]
    public void The_most_recently_enabled_listener_is_used_and_a_second_one_is_reported()
    {
        using var log = LogCapture.Start();
        var audio = _world.GetSystem<AudioSystem>();
        var first = _world.CreateObject("first").AddComponent<AudioListener>();
        var second = _world.CreateObject("second").AddComponent<AudioListener>();

        Assert.Same(second, audio.Listener);
        Assert.Contains(log.Entries, e => e.Message == "More than one audio listener is enabled; 'second' is used instead of 'first'.");
        // The first listener is still enabled, so it takes over again once the second is disabled.
        second.Enabled = false;
        Assert.Same(first, audio.Listener);
    }
}
