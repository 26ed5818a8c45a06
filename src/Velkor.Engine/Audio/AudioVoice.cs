using System.Numerics;

namespace Velkor.Engine.Audio;

/// <summary>
/// One playing sound: a source's clip or one of its one-shots. The audio backend streams
/// <see cref="Clip"/> from <see cref="Time"/> at <see cref="Gain"/>, <see cref="Pitch"/> and
/// <see cref="Pan"/>, which the <see cref="AudioSystem"/> recomputes each frame. A restarted
/// sound is a new voice (new <see cref="Id"/>), so the backend can key its streams on voices.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioSource source, AudioClip clip, bool isOneShot, float volumeScale, int startFrame)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = isOneShot;
        VolumeScale = volumeScale;
        StartFrame = startFrame;
    }

    public long Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool IsOneShot { get; }

    /// <summary>The one-shot's own volume factor; 1 for a source's main sound.</summary>
    public float VolumeScale { get; }

    /// <summary>A main sound follows its source's loop flag; one-shots never loop.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>Final linear gain: mixer chain × source volume × one-shot scale × distance roll-off; 0 while paused.</summary>
    public float Gain { get; internal set; }

    public float Pitch => Source.Pitch;

    /// <summary>-1 (left) to 1 (right).</summary>
    public float Pan { get; internal set; }

    /// <summary>World position of the source when the gains were last computed.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>Paused by its source or by the global pause: the backend holds the stream where it is.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>True once it reached its end or was stopped; it is then gone from every list.</summary>
    public bool IsEnded { get; internal set; }

    internal int StartFrame { get; }

    public override string ToString() => $"AudioVoice {Id} '{Clip.Name}' at {Time:0.###} s";
}
