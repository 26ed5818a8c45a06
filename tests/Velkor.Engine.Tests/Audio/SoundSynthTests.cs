/*
 * Checks the synthesised sounds by their sample data alone, with no playback. Make maps a sound
 * name to a clip so that one theory can cover them all, while the loop seam of the hum and the
 * fading of the explosion have tests of their own.
 */
using Velkor.Engine.Audio;

namespace Velkor.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Sounds => ["click", "beep", "explosion", "hum"];

    private static AudioClip Make(string sound) => sound switch
    {
        "click" => SoundSynth.Click(),
        "beep" => SoundSynth.Beep(880, 0.2f),
        "explosion" => SoundSynth.Explosion(),
        "hum" => SoundSynth.EngineHum(70, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(sound)),
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Synthesised_sounds_are_audible_in_range_and_the_same_every_time(string sound)
    {
        var clip = Make(sound);

        // The sound is synthesised a second time here, so two separate runs are compared sample by
        // sample.
        Assert.Equal(clip.Samples.ToArray(), Make(sound).Samples.ToArray());
        var peak = clip.Samples.ToArray().Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 1f);
    }

    [Fact]
    public void The_engine_hum_loops_without_a_jump()
    {
        var hum = SoundSynth.EngineHum(70, 1).Samples;

        // The sample after the last is the first again: the step across the seam is an ordinary step.
        var seam = MathF.Abs(hum[0] - hum[^1]);
        var typical = MathF.Abs(hum[1] - hum[0]);
        Assert.True(seam <= typical * 1.5f + 1e-4f, $"seam step {seam}, first step {typical}");
    }

    [Fact]
    public void The_explosion_decays()
    {
        var samples = SoundSynth.Explosion(1.6f).Samples.ToArray();
        // Peaks over a whole tenth are compared because a single sample may lie near a zero
        // crossing even when the sound is loud.
        var tenth = samples.Length / 10;

        var early = samples[..tenth].Max(MathF.Abs);
        var late = samples[^tenth..].Max(MathF.Abs);
        Assert.True(late < early * 0.2f, $"early {early}, late {late}");
    }
}
