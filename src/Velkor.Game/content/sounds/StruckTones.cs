using Velkor.Engine.Audio;

namespace Velkor;

/// <summary>Layered sine notes that are struck, then ring out: the chords and chimes of the game's synthesised sounds.</summary>
internal static class StruckTones
{
    /// <summary>One note: when it is struck (seconds into the clip), its pitch, its level, and how fast it dies away (1/s).</summary>
    public readonly record struct Note(float Start, float Frequency, float Weight, float Decay);

    public static AudioClip Make(string name, float seconds, params Note[] notes)
    {
        var rate = SoundSynth.SampleRate;
        var samples = new float[(int)(seconds * rate)];
        foreach (var note in notes)
        {
            var tone = SoundSynth.Beep(note.Frequency, seconds - note.Start, volume: note.Weight).Samples;
            var offset = (int)(note.Start * rate);
            for (var i = 0; i < tone.Length && offset + i < samples.Length; i++)
                samples[offset + i] += tone[i] * MathF.Exp(-note.Decay * i / rate);
        }
        return AudioClip.FromSamples(name, samples, 1, rate);
    }
}
