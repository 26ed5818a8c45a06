/*
 * Checks the gain and pan a voice ends up with, from decibel conversion through mixer groups to
 * distance. Source creates a looping AudioSource that is already playing, in a World driven by a
 * manual clock. The tests then change volumes, groups or positions and call Step before reading
 * Voices, since a change shows in the gain after the next step. A gain of 1 is full level, and the
 * separate factors multiply.
 */
using System.Numerics;
using Velkor.Engine.Audio;
using Velkor.Engine.Time;

namespace Velkor.Engine.Tests.Audio;

public sealed class GainTests : IDisposable
{
    private readonly World _world = new(new ManualTimeSource());
    /// <summary>
    /// Four seconds of mono samples at 44,100 Hz, all zero: the tests read the computed gain, so
    /// the content does not matter.
    /// </summary>
    private readonly AudioClip _clip = AudioClip.FromSamples("tone", new float[44_100 * 4], 1, 44_100);

    public void Dispose() => _world.Dispose();

    private AudioSystem Audio => _world.GetSystem<AudioSystem>();

    private AudioSource Source(AudioMixerGroup? group = null, float volume = 1f, float spatialBlend = 0f)
    {
        var source = _world.CreateObject("source").AddComponent<AudioSource>();
        source.Clip = _clip;
        source.OutputGroup = group;
        source.Volume = volume;
        source.SpatialBlend = spatialBlend;
        // Looping keeps the voice from running out while a test steps the world.
        source.Loop = true;
        source.Play();
        return source;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0.0001f)]
    public void Decibels_map_to_linear_gain(float db, float linear)
    {
        // The tolerance is a thousandth of the expected gain; a fixed 0.001 would accept 0 where
        // 0.0001 is expected.
        Assert.Equal(linear, Decibels.ToLinear(db), linear * 1e-3f);
        Assert.Equal(db, Decibels.FromLinear(linear), 1e-2f);
    }

    [Fact]
    public void A_voice_multiplies_every_group_up_the_chain_with_the_source_volume()
    {
        var mixer = new AudioMixer("sfx");
        var ui = mixer.AddGroup("Master/UI");
        mixer.Master.VolumeDb = -6.0206f;
        ui.VolumeDb = -6.0206f;
        var source = Source(ui, volume: 0.5f);

        _world.Step(0.02);

        // Each group at -6.0206 dB contributes 0.5 and so does the source volume: 0.5 × 0.5 × 0.5
        // = 0.125.
        Assert.Equal(0.125f, source.Voices.Single().Gain, 4);
    }

    [Fact]
    public void An_exposed_parameter_drives_its_group_and_the_gain_follows_next_frame()
    {
        var mixer = new AudioMixer("sfx");
        mixer.ExposeVolume("commonAttenuation", mixer.Master);
        var source = Source(mixer.AddGroup("Explosion"));
        _world.Step(0.02);

        Assert.True(mixer.SetFloat("commonAttenuation", -80));
        _world.Step(0.02);

        Assert.True(mixer.TryGetFloat("commonAttenuation", out var db));
        Assert.Equal(-80f, db);
        // -80 dB is 10^(-80/20) = 0.0001. The parameter is bound to Master, so the drop reaches
        // this voice through the parent of its group.
        Assert.Equal(0.0001f, source.Voices.Single().Gain, 1e-6f);
        Assert.False(mixer.SetFloat("unknown", 0));
        Assert.False(mixer.TryGetFloat("unknown", out _));
    }

    [Fact]
    public void A_one_shot_is_scaled_by_its_own_volume()
    {
        var source = Source(volume: 0.8f);
        // Source has already started the looping clip; stopping it leaves the one-shot as the
        // single voice, at 0.8 × 0.5 = 0.4.
        source.Stop();

        source.PlayOneShot(_clip, 0.5f);
        _world.Step(0.02);

        Assert.Equal(0.4f, source.Voices.Single().Gain, 5);
    }

    [Fact]
    public void The_global_pause_silences_every_voice_and_holds_its_position()
    {
        var source = Source();
        _world.Step(0.1, 3);
        var before = source.Time;

        Audio.Paused = true;
        _world.Step(0.1, 5);

        Assert.Equal(0f, source.Voices.Single().Gain);
        Assert.True(source.Voices.Single().IsPaused);
        Assert.Equal(before, source.Time);
        Audio.Paused = false;
        _world.Step(0.1);
        Assert.Equal(1f, source.Voices.Single().Gain);
        // One 0.1 s step after resuming moves the position by 0.1 s, so the paused time is not
        // caught up.
        Assert.Equal(before + 0.1f, source.Time, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(6f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(50f, 0f)]
    public void A_3d_voice_rolls_off_linearly_between_min_and_max_distance(float distance, float gain)
    {
        _world.CreateObject("ears").AddComponent<AudioListener>();
        var source = Source(spatialBlend: 1f);
        // Between the two distances the gain is (max - distance) / (max - min): at 6 that is (10 -
        // 6) / (10 - 2) = 0.5. At 2 or nearer it is 1, and from 10 on it is 0.
        source.MinDistance = 2;
        source.MaxDistance = 10;
        source.Transform.Position = new Vector3(0, 0, distance);

        _world.Step(0.02);

        Assert.Equal(gain, source.Voices.Single().Gain, 5);
    }

    [Fact]
    public void A_2d_voice_ignores_distance_and_a_3d_one_is_silent_without_a_listener()
    {
        var flat = Source();
        flat.Transform.Position = new Vector3(0, 0, 1000);
        // This source is not moved away, so its silence comes from the missing listener and not
        // from distance.
        var spatial = Source(spatialBlend: 1f);

        _world.Step(0.02);

        Assert.Equal(1f, flat.Voices.Single().Gain);
        Assert.Equal(0f, spatial.Voices.Single().Gain);
    }

    [Fact]
    public void A_3d_voice_to_the_listeners_right_pans_right()
    {
        _world.CreateObject("ears").AddComponent<AudioListener>();
        var source = Source(spatialBlend: 1f);
        source.Transform.Position = new Vector3(3, 0, 0);

        _world.Step(0.02);

        Assert.Equal(1f, source.Voices.Single().Pan, 4);
    }
}
