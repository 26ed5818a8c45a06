using Velkor.Engine;
using Velkor.Engine.Audio;
using static Velkor.StruckTones;

namespace Velkor;

/// <summary>
/// The synthesised interface sounds, made once per world: the clicks of each kind of button (a
/// tick, a brighter double tick for Play, a coin chime for a purchase, a soft swish of ticks for
/// paint, a low tick for a selection) and the chime that ends a round.
/// </summary>
public sealed class InterfaceSoundBank : WorldSystem
{
    private UIAudioSettings? _clicks;
    private AudioClip? _roundOver;

    public UIAudioSettings Clicks => _clicks ??= new UIAudioSettings
    {
        defaultButtonClick = SoundSynth.Click("ButtonClick", frequency: 1900f, duration: 0.05f, volume: 0.7f),
        playButtonClick = Make("PlayClick", 0.22f, new Note(0, 880f, 0.45f, 18), new Note(0.06f, 1318.5f, 0.45f, 16)),
        vehiclePurchase = Make("PurchaseChime", 0.5f, new Note(0, 1568f, 0.35f, 9), new Note(0.08f, 2093f, 0.35f, 8), new Note(0.08f, 2637f, 0.15f, 10)),
        vehiclePaint = Make("PaintTick", 0.12f, new Note(0, 1200f, 0.35f, 40), new Note(0.03f, 1500f, 0.3f, 40)),
        vehicleSelect = SoundSynth.Click("SelectClick", frequency: 1100f, duration: 0.06f, volume: 0.7f),
    };

    /// <summary>A falling three-note chime over a low note, long enough to be heard over the round's end.</summary>
    public AudioClip RoundOver => _roundOver ??= Make("RoundOver", 1.6f,
        new Note(0, 1046.5f, 0.35f, 3), new Note(0.18f, 784f, 0.35f, 3), new Note(0.36f, 523.3f, 0.4f, 2.5f), new Note(0.36f, 261.6f, 0.25f, 2.5f));
}
