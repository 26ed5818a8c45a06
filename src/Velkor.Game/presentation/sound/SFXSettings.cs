using Velkor.Engine;
using Velkor.Engine.Storage;
using Velkor.Engine.UI;

namespace VelkorSound;

/// <summary>Binds the settings page's volume slider to the sound manager and the stored position.</summary>
public sealed class SFXSettings : Behaviour
{
    public const string PP_SFX_SLIDER = GlobalSoundManager.PP_SFX_SLIDER;

    public Slider? gameSFXLevel;

    protected override void OnCreate()
    {
        if (!gameSFXLevel.IsAlive()) return;
        gameSFXLevel.MinValue = 0;
        gameSFXLevel.MaxValue = 1;
        gameSFXLevel.WholeNumbers = false;
        var store = LocalStore.Current;
        var value = store.HasKey(PP_SFX_SLIDER) ? store.GetFloat(PP_SFX_SLIDER, 0.5f) : 0.5f;
        gameSFXLevel.SetValueWithoutNotify(value);
        if (GlobalSoundManager.Instance.IsAlive()) GlobalSoundManager.Instance.SetUserVolumeFromSlider(gameSFXLevel.Value);
    }

    protected override void OnEnable() => gameSFXLevel?.ValueChanged.AddListener(OnValueChanged);

    protected override void OnDisable() => gameSFXLevel?.ValueChanged.RemoveListener(OnValueChanged);

    // The manager stores and saves the position itself; without one it is stored here. Either way
    // the file is written once per change, however fast the slider is dragged.
    private void OnValueChanged(float value)
    {
        if (GlobalSoundManager.Instance.IsAlive())
        {
            GlobalSoundManager.Instance.SetUserVolumeFromSlider(value);
            return;
        }
        LocalStore.Current.SetFloat(PP_SFX_SLIDER, value);
        LocalStore.Current.Save();
    }
}
