/*
 * Listens for the round-over event while enabled and plays one clip through an audio source on its
 * own object. OnCreate takes or adds that source, and playback does nothing without it.
 */
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Audio;

namespace VelkorSound;

/// <summary>Plays the round-over sound in an arena when the round ends.</summary>
public sealed class InGameSFXManager : Behaviour
{
    public AudioMixerGroup? roundOverGroup;
    public AudioClip? roundOverSound;

    /// <summary>0..1.</summary>
    public float roundOverVolume = 1;

    public AudioMixer? uiSFXMixer;

    private AudioSource? _oneShotSource;

    /// <summary>Plays the sound once; a negative volume means <see cref="roundOverVolume"/>.</summary>
    public void PlayRoundOver(float volume)
    {
        if (!_oneShotSource.IsAlive()) return;
        // Only negative values select the default: -1 gives roundOverVolume, while 0 stays 0 and
        // plays silently.
        if (volume < 0) volume = roundOverVolume;
        // Set again before each play, so a group written straight to the public field also takes
        // effect.
        _oneShotSource.OutputGroup = roundOverGroup;
        _oneShotSource.PlayOneShot(roundOverSound, volume);
    }

    public void SetRoundOverGroup(AudioMixerGroup? group)
    {
        roundOverGroup = group;
        if (_oneShotSource.IsAlive()) _oneShotSource.OutputGroup = group;
    }

    protected override void OnCreate()
    {
        _oneShotSource = Owner.GetOrAddComponent<AudioSource>();
        _oneShotSource.PlayOnEnable = false;
        _oneShotSource.Loop = false;
        // Zero makes the sound fully 2D, equally loud wherever the object stands.
        _oneShotSource.SpatialBlend = 0;
        _oneShotSource.OutputGroup = roundOverGroup;
    }

    protected override void OnEnable() => LocalEvents.RoundOver += OnRoundOver;

    protected override void OnDisable() => LocalEvents.RoundOver -= OnRoundOver;

    private void OnRoundOver() => PlayRoundOver(-1);
}
