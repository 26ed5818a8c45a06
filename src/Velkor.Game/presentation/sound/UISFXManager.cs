using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Rendering;

namespace VelkorSound;

/// <summary>The 2D output of the interface clicks, a child source routed to a group of the interface mixer.</summary>
public sealed class UISFXManager : Behaviour
{
    public const string DefaultChildName = "[UI SFX Output]";

    public UIAudioSettings? uiAudioSettings;
    public string? mixerGroupPath = "Master";
    public string? childName = DefaultChildName;

    private AudioSource? _output;

    public AudioSource? Output => _output;

    /// <summary>Creates the output once, then routes it to <paramref name="groupPathOverride"/> (or the designer's path) of <paramref name="mixer"/>, or to its master.</summary>
    public void EnsureOutput(AudioMixer? mixer, string? groupPathOverride)
    {
        if (!_output.IsAlive())
        {
            var child = Owner.CreateChild(string.IsNullOrEmpty(childName) ? DefaultChildName : childName);
            var source = child.AddComponent<AudioSource>();
            source.PlayOnEnable = false;
            source.Loop = false;
            source.SpatialBlend = 0;
            _output = source;
        }
        if (mixer is null) return;
        var path = groupPathOverride ?? mixerGroupPath;
        var group = !string.IsNullOrEmpty(path) && mixer.FindGroup(path) is { } match ? match : mixer.Groups[0];
        _output.OutputGroup = group;
    }

    /// <summary>Plays a clip once on the output, or where the main camera is when there is no output.</summary>
    public void PlayOneShot(AudioClip? clip, float volume)
    {
        if (clip is null) return;
        if (_output.IsAlive())
        {
            _output.PlayOneShot(clip, volume);
            return;
        }
        var at = Camera.Main(World)?.Transform.Position ?? System.Numerics.Vector3.Zero;
        AudioSource.PlayClipAt(World, clip, at, volume);
    }

    protected override void OnCreate() => EnsureOutput(GetComponent<GlobalSoundManager>()?.uiSFXMixer, mixerGroupPath);
}
