using System.Numerics;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Audio;

/// <summary>
/// Plays clips at its object. <see cref="SpatialBlend"/> 0 is a flat 2D sound; 1 is a 3D sound
/// whose gain falls linearly from 1 at <see cref="MinDistance"/> to 0 at <see cref="MaxDistance"/>
/// from the listener (values between mix the two). The main sound (<see cref="Play"/>) and any
/// number of overlapping one-shots (<see cref="PlayOneShot"/>) run as <see cref="AudioVoice"/>s,
/// advanced in unscaled time by the <see cref="AudioSystem"/>. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> _voices = [];
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _pan;
    private AudioVoice? _main;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp(value, 0, 1, _volume);
    }

    /// <summary>Playback speed, 0..3 (also shifts the tone).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Clamp(value, 0, 3, _pitch);
    }

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source is enabled (at creation and on reactivation).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>0 = 2D, 1 = 3D.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp(value, 0, 1, _spatialBlend);
    }

    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = Clamp(value, 0, float.MaxValue, _minDistance);
            if (_maxDistance < _minDistance) _maxDistance = _minDistance;
        }
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Clamp(value, _minDistance, float.MaxValue, _maxDistance);
    }

    /// <summary>Left-right placement of a 2D sound, -1..1.</summary>
    public float PanStereo
    {
        get => _pan;
        set => _pan = Clamp(value, -1, 1, _pan);
    }

    /// <summary>The mixer group the sound goes through; null plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Any of its sounds (main or one-shot) is playing and not paused.</summary>
    public bool IsPlaying => _voices.Count > 0 && !IsPaused;

    /// <summary>Seconds into the main sound; setting seeks it (kept within the clip).</summary>
    public float Time
    {
        get => _main?.Time ?? 0;
        set
        {
            if (_main is null || !float.IsFinite(value)) return;
            _main.Time = Math.Clamp(value, 0, _main.Clip.Length);
        }
    }

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main sound (one-shots go on).</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play)) || Clip is null) return;
        if (_main is not null) End(_main);
        IsPaused = false;
        _main = Start(Clip, 1f, isOneShot: false);
    }

    /// <summary>Plays a clip once over whatever is playing, its volume scaled by <paramref name="volumeScale"/> (0..2 or so).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay(nameof(PlayOneShot))) return;
        IsPaused = false;
        Start(clip, float.IsFinite(volumeScale) ? Math.Max(0, volumeScale) : 1f, isOneShot: true);
    }

    /// <summary>Stops every sound of this source.</summary>
    public void Stop()
    {
        foreach (var voice in _voices.ToArray()) End(voice);
        IsPaused = false;
    }

    /// <summary>Holds every sound where it is until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause() => IsPaused = _voices.Count > 0;

    public void UnPause() => IsPaused = false;

    /// <summary>Plays a clip once at a point through a temporary 3D source that removes itself when done.</summary>
    public static AudioSource? PlayClipAt(World world, AudioClip? clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (clip is null) return null;
        var obj = world.CreateObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.SpatialBlend = 1;
        source.Volume = volume;
        source.Clip = clip;
        source.Play();
        world.GetSystem<AudioSystem>().AddTemporary(source);
        return source;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroyed() => Stop();

    internal void End(AudioVoice voice)
    {
        if (voice.IsEnded) return;
        voice.IsEnded = true;
        _voices.Remove(voice);
        if (voice == _main) _main = null;
        World.GetSystem<AudioSystem>().Remove(voice);
    }

    private AudioVoice Start(AudioClip clip, float volumeScale, bool isOneShot)
    {
        var voice = World.GetSystem<AudioSystem>().Add(this, clip, volumeScale, isOneShot);
        _voices.Add(voice);
        return voice;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        if (!IsDestroyed) Log.Warning($"AudioSource.{what} on '{Owner.Name}' ignored: the source is disabled or its object inactive.");
        return false;
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
}
