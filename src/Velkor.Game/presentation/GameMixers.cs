using Velkor.Engine;
using Velkor.Engine.Audio;

namespace Velkor;

/// <summary>
/// The game's two mixers, built with the world so every sound is routed from the start: the
/// vehicle mixer (engines, crashes, and the "Explosion" group) and the interface mixer (clicks
/// and the round's countdown, in its "UI" group). Each exposes its master volume as
/// "commonAttenuation", through which the player's sound volume and every fade are applied.
/// </summary>
public sealed class GameMixers : WorldSystem
{
    public const string AttenuationParameter = "commonAttenuation";
    public const string MasterGroup = "Master";
    public const string UiGroup = "UI";
    public const string ExplosionGroup = "Explosion";

    public GameMixers()
    {
        Vehicle = Build("VehicleSFX", ExplosionGroup);
        Interface = Build("UISFX", UiGroup);
    }

    public AudioMixer Vehicle { get; }

    public AudioMixer Interface { get; }

    /// <summary>The interface mixer's "UI" group, where the countdown's and the buttons' sounds go.</summary>
    public AudioMixerGroup InterfaceUi => Interface.FindGroup(UiGroup)!;

    /// <summary>The vehicle mixer's "Explosion" group.</summary>
    public AudioMixerGroup VehicleExplosion => Vehicle.FindGroup(ExplosionGroup)!;

    private static AudioMixer Build(string name, string group)
    {
        var mixer = new AudioMixer(name, MasterGroup);
        mixer.AddGroup(group);
        mixer.ExposeVolume(AttenuationParameter, mixer.Master);
        return mixer;
    }
}
