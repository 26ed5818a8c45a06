using Velkor.Engine;
using Velkor.Engine.Audio;

namespace Velkor.VehiclePhysics;

/// <summary>The synthesised vehicle sounds of one world, made once and shared by every vehicle in it.</summary>
public sealed class VehicleSoundBank : WorldSystem
{
    private AudioClip? _engine;

    /// <summary>A seamless engine loop; its pitch is bent by each vehicle to follow its engine speed.</summary>
    public AudioClip EngineLoop => _engine ??= SoundSynth.EngineHum(baseFrequency: 60f, duration: 1f, volume: 0.45f, name: "VehicleEngine");
}
