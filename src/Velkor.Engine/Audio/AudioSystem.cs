using System.Numerics;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Audio;

/// <summary>
/// The world's audio state the backend plays: every live voice with its gain, the listener in
/// use, and the global pause. Each frame (after routines, so fades of the frame are in) it moves
/// voices on by the unscaled frame time, ends those that ran out, and recomputes their gains:
/// gain = linear gain of every mixer group up the chain × source volume × one-shot scale ×
/// roll-off × <see cref="MasterVolume"/>, and 0 while paused. Without a listener, 3D sound is
/// silent (2D sound plays on).
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioVoice> _voices = [];
    private readonly List<AudioListener> _listeners = [];
    private readonly List<AudioSource> _temporaries = [];
    private long _nextVoiceId;
    private float _masterVolume = 1f;

    /// <summary>Holds every voice where it is; gains read 0 until unpaused.</summary>
    public bool Paused { get; set; }

    /// <summary>0..1 over everything.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? _masterVolume : Math.Clamp(value, 0, 1);
    }

    /// <summary>The listener in use: the most recently enabled of those enabled.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Every playing voice, in start order.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Recomputes positions, pans and gains without moving time (the frame does this itself).</summary>
    public void UpdateGains()
    {
        var ears = Ears();
        foreach (var voice in _voices) Mix(voice, ears);
    }

    /// <summary>The 3D attenuation at a distance: 1 up to min, falling linearly to 0 at max.</summary>
    public static float LinearRolloff(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return 1f - (distance - minDistance) / (maxDistance - minDistance);
    }

    protected internal override void Animate()
    {
        var dt = World.Time.UnscaledDeltaTime;
        var frame = World.Time.FrameCount;
        // Backwards, because ending a voice removes it from the list.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            // A voice started during this frame begins at 0 and moves from the next frame on.
            if (Paused || voice.Source.IsPaused || voice.StartFrame >= frame) continue;
            var length = voice.Clip.Length;
            var time = voice.Time + dt * voice.Pitch;
            if (time < length) voice.Time = time;
            else if (voice.Loop && length > 0) voice.Time = time % length;
            else voice.Source.End(voice);
        }
        UpdateGains();
        RemoveFinishedTemporaries();
    }

    protected internal override void Shutdown()
    {
        _voices.Clear();
        _listeners.Clear();
        _temporaries.Clear();
    }

    internal AudioVoice Add(AudioSource source, AudioClip clip, float volumeScale, bool isOneShot)
    {
        var voice = new AudioVoice(++_nextVoiceId, source, clip, isOneShot, volumeScale, World.Time.FrameCount);
        _voices.Add(voice);
        Mix(voice, Ears());
        return voice;
    }

    internal void Remove(AudioVoice voice) => _voices.Remove(voice);

    internal void ListenerEnabled(AudioListener listener)
    {
        _listeners.Remove(listener);
        if (_listeners.Count > 0)
            Log.Warning($"More than one audio listener is enabled; '{listener.Owner.Name}' is used instead of '{_listeners[^1].Owner.Name}'.");
        _listeners.Add(listener);
    }

    internal void ListenerDisabled(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The listener's pose, read once for all voices of a pass; null without a listener.</summary>
    private (Vector3 Position, Quaternion ToLocal)? Ears()
    {
        if (Listener is not { } listener) return null;
        var transform = listener.Transform;
        return (transform.Position, Quaternion.Inverse(transform.Rotation));
    }

    private void Mix(AudioVoice voice, (Vector3 Position, Quaternion ToLocal)? ears)
    {
        var source = voice.Source;
        var position = source.IsDestroyed ? voice.Position : source.Transform.Position;
        voice.Position = position;
        voice.IsPaused = Paused || source.IsPaused;
        var blend = source.SpatialBlend;
        float spatialGain = 1f, pan = source.PanStereo * (1 - blend);
        if (blend > 0)
        {
            var attenuation = 0f;
            if (ears is { } listener)
            {
                var offset = position - listener.Position;
                var distance = offset.Length();
                attenuation = LinearRolloff(distance, source.MinDistance, source.MaxDistance);
                if (distance > 1e-6f)
                {
                    var local = Vector3.Transform(offset / distance, listener.ToLocal);
                    pan += blend * Math.Clamp(local.X, -1f, 1f);
                }
            }
            spatialGain = 1 - blend + blend * attenuation;
        }
        voice.Pan = Math.Clamp(pan, -1f, 1f);
        var chain = source.OutputGroup?.ChainGain ?? 1f;
        voice.Gain = voice.IsPaused ? 0f : chain * source.Volume * voice.VolumeScale * spatialGain * _masterVolume;
    }

    internal void AddTemporary(AudioSource source) => _temporaries.Add(source);

    private void RemoveFinishedTemporaries()
    {
        for (var i = _temporaries.Count - 1; i >= 0; i--)
        {
            var source = _temporaries[i];
            if (source.IsAlive() && source.Voices.Count > 0) continue;
            _temporaries.RemoveAt(i);
            if (source.IsAlive()) World.Destroy(source.Owner);
        }
    }
}
