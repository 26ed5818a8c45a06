using Velkor.Engine;
using Velkor.Engine.Audio;

namespace Velkor;

/// <summary>The synthesised sounds of the round countdown, made once per world: a tick for each number and a bright chord for "GO!".</summary>
public sealed class RoundSoundBank : WorldSystem
{
    private const float GoSeconds = 0.7f;

    // A major triad an octave above the tick's note, so "GO!" sounds like the resolution of the ticks.
    private static readonly (float Frequency, float Weight)[] GoChord = [(1046.5f, 0.5f), (1318.5f, 0.3f), (1568f, 0.3f), (2093f, 0.12f)];

    private AudioClip? _tick;
    private AudioClip? _go;

    public AudioClip CountdownTick => _tick ??= SoundSynth.Beep(880f, 0.12f, volume: 0.55f, name: "CountdownTick");

    public AudioClip CountdownGo => _go ??= MakeGo();

    private static AudioClip MakeGo()
    {
        var samples = new float[(int)(GoSeconds * SoundSynth.SampleRate)];
        foreach (var (frequency, weight) in GoChord)
        {
            var tone = SoundSynth.Beep(frequency, GoSeconds, volume: weight).Samples;
            for (var i = 0; i < samples.Length && i < tone.Length; i++) samples[i] += tone[i];
        }
        for (var i = 0; i < samples.Length; i++)
        {
            // Struck, then ringing out.
            var t = (float)i / SoundSynth.SampleRate;
            samples[i] *= MathF.Exp(-t * 4.5f);
        }
        return AudioClip.FromSamples("CountdownGo", samples, 1, SoundSynth.SampleRate);
    }
}
