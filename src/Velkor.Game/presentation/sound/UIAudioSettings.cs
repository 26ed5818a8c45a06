/*
 * Holds five optional interface clips, set through the public fields and read through properties
 * that return the field as it stands, so a reader has to expect null for an unset clip.
 */
using Velkor.Engine.Audio;

/// <summary>The interface's click sounds, one clip per kind of button.</summary>
public sealed class UIAudioSettings
{
    public AudioClip? defaultButtonClick;
    public AudioClip? playButtonClick;
    public AudioClip? vehiclePurchase;
    public AudioClip? vehiclePaint;
    public AudioClip? vehicleSelect;

    public AudioClip? DefaultButtonClick => defaultButtonClick;

    public AudioClip? PlayButtonClick => playButtonClick;

    public AudioClip? VehiclePurchase => vehiclePurchase;

    public AudioClip? VehiclePaint => vehiclePaint;

    public AudioClip? VehicleSelect => vehicleSelect;
}
