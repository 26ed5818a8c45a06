using System.Collections;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Routines;
using Velkor.Engine.Storage;

namespace VelkorSound;

/// <summary>
/// The one sound manager of the run: the player's volume (a 0..1 slider mapped to decibels on
/// both mixers' "commonAttenuation"), the fades at scene loads and at round over, and the
/// interface clicks by kind. It lives across scene loads; a copy in a later scene removes itself.
/// </summary>
[Requires(typeof(UISFXManager))]
public sealed class GlobalSoundManager : Behaviour
{
    public const string AttenuationParam = GameMixers.AttenuationParameter;
    public const string PP_SFX_SLIDER = "SFX_Slider";

    public AudioMixer? vehicleSFXMixer;
    public AudioMixer? uiSFXMixer;
    public float minDb = -80;
    public float normalDb = 0;
    public float maxlDb = 3;
    public float volumeFadeTime = 0.2f;

    private UISFXManager? _uiSfx;
    private Routine? _vehicleFade;
    private Routine? _uiFade;
    private bool _subscribed;

    public static GlobalSoundManager? Instance { get; private set; }

    public AudioMixer? UiSfxMixer => uiSFXMixer;

    public float MinDb => minDb;

    public float NormalDb => normalDb;

    public float MaxDb => maxlDb;

    /// <summary>The player's chosen level in decibels.</summary>
    public float UserDb { get; private set; }

    /// <summary>The slider's two halves are linear in decibels and meet at the normal level.</summary>
    public float SliderToDb(float v)
    {
        v = Math.Clamp(v, 0, 1);
        return v <= 0.5f
            ? minDb + Math.Clamp(2 * v, 0, 1) * (normalDb - minDb)
            : normalDb + Math.Clamp(2 * (v - 0.5f), 0, 1) * (maxlDb - normalDb);
    }

    public float DbToSlider(float db)
    {
        db = Math.Clamp(db, minDb, maxlDb);
        if (db <= normalDb)
            return minDb == normalDb ? 0 : Math.Clamp((db - minDb) / (normalDb - minDb), 0, 1) * 0.5f;
        return normalDb == maxlDb ? 0.5f : 0.5f + Math.Clamp((db - normalDb) / (maxlDb - normalDb), 0, 1) * 0.5f;
    }

    /// <summary>Sets the level from the slider and stores the slider's position.</summary>
    public void SetUserVolumeFromSlider(float slider01)
    {
        SetUserVolumeDb(SliderToDb(slider01));
        LocalStore.Current.SetFloat(PP_SFX_SLIDER, slider01);
        LocalStore.Current.Save();
    }

    /// <summary>Sets both mixers to the level at once; a running fade goes on from there.</summary>
    public void SetUserVolumeDb(float db)
    {
        UserDb = Math.Clamp(db, minDb, maxlDb);
        SetMixerLevel(vehicleSFXMixer, UserDb);
        SetMixerLevel(uiSFXMixer, UserDb);
    }

    public void FadeBothToVolume(float targetDb)
    {
        FadeVehicleToVolume(targetDb);
        FadeUiToVolume(targetDb);
    }

    public void FadeVehicleToVolume(float targetDb) => StartFade(vehicleSFXMixer, ref _vehicleFade, targetDb);

    public void FadeUiToVolume(float targetDb) => StartFade(uiSFXMixer, ref _uiFade, targetDb);

    public void PlayDefaultUIButtonClick(float volume) => PlayClick(s => s.DefaultButtonClick, volume);

    public void PlayPlayUIButtonClick(float volume) => PlayClick(s => s.PlayButtonClick, volume);

    public void PlayVehiclePurchaseUIButtonClick(float volume) => PlayClick(s => s.VehiclePurchase, volume);

    public void PlayVehiclePaintUIButtonClick(float volume) => PlayClick(s => s.VehiclePaint, volume);

    public void PlayVehicleSelectUIButtonClick(float volume) => PlayClick(s => s.VehicleSelect, volume);

    protected override void OnCreate()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            World.Destroy(Owner);
            return;
        }
        Instance = this;
        World.KeepAcrossLoads(Owner);
        _uiSfx = GetComponent<UISFXManager>();
        SetUserVolumeDb(SliderToDb(LocalStore.Current.GetFloat(PP_SFX_SLIDER, 0.5f)));
        _uiSfx?.EnsureOutput(uiSFXMixer, GameMixers.UiGroup);
    }

    protected override void OnFirstFrame()
    {
        if (!ReferenceEquals(Instance, this)) return;
        SceneController.SceneLoadStarted += OnSceneLoadStarted;
        SceneController.SceneLoadComplete += OnSceneLoadComplete;
        LocalEvents.RoundOver += OnRoundOver;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            SceneController.SceneLoadStarted -= OnSceneLoadStarted;
            SceneController.SceneLoadComplete -= OnSceneLoadComplete;
            LocalEvents.RoundOver -= OnRoundOver;
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // Silence while the loading screen covers a load; the interface keeps sounding at round over.
    private void OnSceneLoadStarted() => FadeBothToVolume(minDb);

    private void OnSceneLoadComplete() => FadeBothToVolume(UserDb);

    private void OnRoundOver() => FadeVehicleToVolume(minDb);

    private void PlayClick(Func<UIAudioSettings, AudioClip?> pick, float volume)
    {
        if (!_uiSfx.IsAlive() || _uiSfx.uiAudioSettings is not { } settings || pick(settings) is not { } clip) return;
        _uiSfx.PlayOneShot(clip, volume);
    }

    private void SetMixerLevel(AudioMixer? mixer, float db) => mixer?.SetFloat(AttenuationParam, Math.Clamp(db, minDb, maxlDb));

    private void StartFade(AudioMixer? mixer, ref Routine? slot, float targetDb)
    {
        if (mixer is null) return;
        StopRoutine(slot);
        slot = StartRoutine(Fade(mixer, targetDb));
    }

    // Real time, so a paused or slowed game still fades; the target is written as given.
    private IEnumerator Fade(AudioMixer mixer, float targetDb)
    {
        var start = mixer.TryGetFloat(AttenuationParam, out var current) ? current : UserDb;
        var t = 0f;
        while (t < volumeFadeTime)
        {
            t += World.Time.UnscaledDeltaTime;
            mixer.SetFloat(AttenuationParam, start + (targetDb - start) * Math.Clamp(t / volumeFadeTime, 0, 1));
            yield return Wait.NextFrame;
        }
        mixer.SetFloat(AttenuationParam, targetDb);
    }
}
