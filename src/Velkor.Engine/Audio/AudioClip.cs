namespace Velkor.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float samples in -1..1 (left, right, left, ... for stereo).
/// Clips are immutable and may be shared by any number of sources.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192_000;

    /// <summary>Upper bound on samples per clip (10 minutes of 48 kHz stereo), so a bad file cannot exhaust memory.</summary>
    public const int MaxSamples = 48_000 * 2 * 600;

    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    public float Length => (float)FrameCount / SampleRate;

    /// <summary>A clip from interleaved samples (copied); values outside -1..1 are clamped.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"sample rate must be {MinSampleRate}..{MaxSampleRate} Hz");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        if (samples.Length > MaxSamples) throw new ArgumentException($"{samples.Length} samples exceed the limit of {MaxSamples}", nameof(samples));
        var copy = new float[samples.Length];
        for (var i = 0; i < copy.Length; i++)
            copy[i] = float.IsNaN(samples[i]) ? 0 : Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>Decodes a RIFF/WAVE file of 8-bit or 16-bit PCM; see <see cref="WavCodec.Decode"/>.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> file) => WavCodec.Decode(name, file);

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
