using Velkor.Engine.Randomness;

namespace Velkor.Engine.Audio;

/// <summary>
/// Makes the game's sound effects from arithmetic, so no audio files ship. Every clip is mono,
/// and the same arguments always give the same samples (noise comes from a fixed-seed generator).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44_100;

    /// <summary>A short tick for buttons: a fast-decaying high tone with a touch of noise.</summary>
    public static AudioClip Click(string name = "Click", float frequency = 2200f, float duration = 0.03f, float volume = 0.6f)
    {
        var samples = new float[Frames(duration)];
        var noise = new SeededGenerator(0x5EED);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var envelope = MathF.Exp(-t * 180f);
            var tone = MathF.Sin(2 * MathF.PI * frequency * t);
            samples[i] = volume * envelope * (0.8f * tone + 0.2f * Noise(noise));
        }
        return AudioClip.FromSamples(name, samples, 1, SampleRate);
    }

    /// <summary>A sine tone with 5 ms fades at both ends so it does not click.</summary>
    public static AudioClip Beep(float frequency, float duration, float volume = 0.5f, string name = "Beep")
    {
        CheckFrequency(frequency);
        var samples = new float[Frames(duration)];
        var fade = Math.Max(1, (int)(0.005f * SampleRate));
        for (var i = 0; i < samples.Length; i++)
        {
            var envelope = Math.Min(1f, Math.Min(i, samples.Length - 1 - i) / (float)fade);
            samples[i] = volume * envelope * MathF.Sin(2 * MathF.PI * frequency * i / SampleRate);
        }
        return AudioClip.FromSamples(name, samples, 1, SampleRate);
    }

    /// <summary>
    /// A blast: white noise through a low-pass filter that closes as the sound decays, over a
    /// falling low rumble.
    /// </summary>
    public static AudioClip Explosion(float duration = 1.6f, int seed = 7, float volume = 0.9f, string name = "Explosion")
    {
        var samples = new float[Frames(duration)];
        var noise = new SeededGenerator(seed);
        var filtered = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var progress = t / duration;
            var envelope = MathF.Exp(-t * 3.2f) * Math.Min(1f, t / 0.004f);
            // One-pole low-pass: the cutoff slides from about 3 kHz down to 150 Hz.
            var cutoff = 3000f * MathF.Pow(0.05f, progress);
            var alpha = 1f - MathF.Exp(-2 * MathF.PI * cutoff / SampleRate);
            filtered += alpha * (Noise(noise) - filtered);
            var rumble = MathF.Sin(2 * MathF.PI * (55f - 25f * progress) * t);
            samples[i] = volume * envelope * (0.75f * filtered * 2.2f + 0.35f * rumble);
        }
        return AudioClip.FromSamples(name, samples, 1, SampleRate);
    }

    /// <summary>
    /// A steady motor tone of a base frequency and its next harmonics, made to loop without a seam:
    /// the length is rounded to whole periods of the base frequency.
    /// </summary>
    public static AudioClip EngineHum(float baseFrequency = 70f, float duration = 1f, float volume = 0.4f, string name = "EngineHum")
    {
        CheckFrequency(baseFrequency);
        var periods = Math.Max(1, (int)MathF.Round(duration * baseFrequency));
        var frames = Math.Max(1, (int)MathF.Round(periods * SampleRate / baseFrequency));
        // Whole periods at the rounded length: the frequency is nudged so the loop closes exactly.
        var frequency = periods * (float)SampleRate / frames;
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var phase = 2 * MathF.PI * frequency * i / SampleRate;
            var wave = MathF.Sin(phase) + 0.5f * MathF.Sin(2 * phase) + 0.3f * MathF.Sin(3 * phase) + 0.15f * MathF.Sin(5 * phase);
            samples[i] = volume * wave / 1.95f;
        }
        return AudioClip.FromSamples(name, samples, 1, SampleRate);
    }

    private static float Noise(SeededGenerator random) => random.Value * 2f - 1f;

    private static int Frames(float duration)
    {
        if (!(duration > 0) || duration > 60) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a synthesised sound lasts 0..60 s");
        return Math.Max(1, (int)(duration * SampleRate));
    }

    private static void CheckFrequency(float frequency)
    {
        if (!(frequency > 0) || frequency >= SampleRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"frequency must lie in 0..{SampleRate / 2} Hz");
    }
}
