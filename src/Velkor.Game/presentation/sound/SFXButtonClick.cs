/*
 * Plays one of four interface clicks through the global sound manager when the Button on the same
 * object is clicked. The listener is attached on enable and removed on disable, so a disabled
 * component makes no sound.
 */
using Velkor.Engine;
using Velkor.Engine.UI;
using VelkorSound;

/// <summary>Gives the button on its object a click sound of the sound manager.</summary>
[Requires(typeof(Button))]
[OnePerObject]
public sealed class SFXButtonClick : Behaviour
{
    public enum ClickSound
    {
        Default = 0,
        Play = 1,
        VehiclePurchase = 2,
        VehiclePaint = 3,
    }

    public ClickSound sound;

    /// <summary>0..2.</summary>
    public float volume = 1;

    private Button? _button;

    protected override void OnCreate() => _button = GetComponent<Button>();

    protected override void OnEnable() => _button?.Clicked.AddListener(OnClicked);

    protected override void OnDisable() => _button?.Clicked.RemoveListener(OnClicked);

    private void OnClicked()
    {
        if (GlobalSoundManager.Instance is not { } manager || !manager.IsAlive()) return;
        // A NaN or infinite volume becomes 1, because Math.Clamp would let NaN through. Finite
        // ones are held to 0..2, so 3.5 plays at 2.
        var volume = float.IsFinite(this.volume) ? Math.Clamp(this.volume, 0, 2) : 1;
        switch (sound)
        {
            case ClickSound.Play: manager.PlayPlayUIButtonClick(volume); break;
            case ClickSound.VehiclePurchase: manager.PlayVehiclePurchaseUIButtonClick(volume); break;
            case ClickSound.VehiclePaint: manager.PlayVehiclePaintUIButtonClick(volume); break;
            default: manager.PlayDefaultUIButtonClick(volume); break;
        }
    }
}
