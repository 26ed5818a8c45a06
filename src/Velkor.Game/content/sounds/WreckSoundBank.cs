using Velkor.Engine;
using Velkor.Engine.Audio;

namespace Velkor;

/// <summary>The synthesised sound of a vehicle blowing up, made once per world and shared by every vehicle in it.</summary>
public sealed class WreckSoundBank : WorldSystem
{
    private AudioClip? _explosion;

    public AudioClip Explosion => _explosion ??= SoundSynth.Explosion(duration: 2.2f, seed: 31, volume: 0.8f, name: "VehicleExplosion");
}
