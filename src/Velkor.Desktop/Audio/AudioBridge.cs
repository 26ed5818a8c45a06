using Raylib_cs;
using Velkor.Engine.Audio;
using Velkor.Engine.Logging;

namespace Velkor.Desktop.Audio;

/// <summary>
/// Plays the audio system's voices through Raylib. Each clip becomes one Raylib sound, and each
/// voice an alias of it, so one-shots of the same clip overlap. Gain, pitch, pan and pause follow
/// the voice every frame; a voice that left the list is stopped. Without an audio device it
/// stays silent and the audio model runs on unheard.
/// </summary>
public sealed unsafe class AudioBridge : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Playing> _playing = [];
    private readonly HashSet<long> _live = [];
    private readonly List<long> _ended = [];

    private AudioBridge(bool hasDevice) => HasDevice = hasDevice;

    public bool HasDevice { get; }

    /// <summary>Opens the default audio device; when there is none, logs one warning and returns a silent bridge.</summary>
    public static AudioBridge Open()
    {
        // Raylib's own warning and ALSA's probe errors would only repeat the one below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrorOutput.MutedDuring(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new AudioBridge(true);
        Log.Warning("No audio device could be opened; the game runs silent.");
        return new AudioBridge(false);
    }

    public void Update(AudioSystem audio)
    {
        if (!HasDevice) return;
        _live.Clear();
        foreach (var voice in audio.Voices)
        {
            _live.Add(voice.Id);
            if (!_playing.TryGetValue(voice.Id, out var playing))
            {
                playing = new Playing(Raylib.LoadSoundAlias(SoundOf(voice.Clip)));
                _playing.Add(voice.Id, playing);
                Apply(playing.Sound, voice);
                Raylib.PlaySound(playing.Sound);
            }
            else
            {
                Apply(playing.Sound, voice);
            }
            if (voice.IsPaused != playing.Paused)
            {
                if (voice.IsPaused) Raylib.PauseSound(playing.Sound);
                else Raylib.ResumeSound(playing.Sound);
                playing.Paused = voice.IsPaused;
            }
            else if (!voice.IsPaused && voice.Loop && !Raylib.IsSoundPlaying(playing.Sound))
            {
                Raylib.PlaySound(playing.Sound);
            }
        }
        _ended.Clear();
        foreach (var id in _playing.Keys)
            if (!_live.Contains(id)) _ended.Add(id);
        foreach (var id in _ended)
        {
            var sound = _playing[id].Sound;
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
            _playing.Remove(id);
        }
    }

    public void Dispose()
    {
        if (!HasDevice) return;
        foreach (var playing in _playing.Values)
        {
            Raylib.StopSound(playing.Sound);
            Raylib.UnloadSoundAlias(playing.Sound);
        }
        _playing.Clear();
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right); the engine's from -1 (left) to 1.</summary>
    public static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private static void Apply(Sound sound, AudioVoice voice)
    {
        Raylib.SetSoundVolume(sound, voice.Gain);
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, voice.Pitch));
        Raylib.SetSoundPan(sound, ToRaylibPan(voice.Pan));
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        var pcm = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(samples[i] * short.MaxValue);
        var wave = new Wave
        {
            // Raylib counts frames here (one sample per channel), whatever the field is called.
            SampleCount = (uint)clip.FrameCount,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = pcm,
        };
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips.Add(clip, sound);
        return sound;
    }

    private sealed class Playing(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public bool Paused { get; set; }
    }
}
