using Velkor.Engine;
using Velkor.Engine.Audio;
using static Velkor.StruckTones;

namespace Velkor;

/// <summary>The synthesised sounds of the round countdown, made once per world: a tick for each number and a bright chord for "GO!".</summary>
public sealed class RoundSoundBank : WorldSystem
{
    private const float GoSeconds = 0.7f;
    private const float GoDecay = 4.5f;

    private AudioClip? _tick;
    private AudioClip? _go;

    public AudioClip CountdownTick => _tick ??= SoundSynth.Beep(880f, 0.12f, volume: 0.55f, name: "CountdownTick");

    // A major triad an octave above the tick's note, so "GO!" sounds like the resolution of the ticks.
    public AudioClip CountdownGo => _go ??= Make("CountdownGo", GoSeconds,
        new Note(0, 1046.5f, 0.5f, GoDecay), new Note(0, 1318.5f, 0.3f, GoDecay), new Note(0, 1568f, 0.3f, GoDecay), new Note(0, 2093f, 0.12f, GoDecay));
}
