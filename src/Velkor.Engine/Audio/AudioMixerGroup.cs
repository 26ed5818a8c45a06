namespace Velkor.Engine.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: sources routed here are scaled by this group's volume
/// and by every group above it up to the mixer's master.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = [];
    private float _volumeDb;
    private float _gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : $"{parent.Path}/{name}";
        parent?._children.Add(this);
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Names from the master down, joined by '/': "Master/UI".</summary>
    public string Path { get; }

    public AudioMixerGroup? Parent { get; }

    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>This group's own volume in dB, kept within <see cref="Decibels.Min"/>..<see cref="Decibels.Max"/>.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a volume in dB must be a number");
            _volumeDb = Math.Clamp(value, Decibels.Min, Decibels.Max);
            // Kept linear as well: the audio system multiplies the chain for every voice each frame.
            _gain = Decibels.ToLinear(_volumeDb);
        }
    }

    /// <summary>The product of the linear gains of this group and all groups above it.</summary>
    public float ChainGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= g._gain;
            return gain;
        }
    }

    public override string ToString() => $"AudioMixerGroup '{Path}'";
}
