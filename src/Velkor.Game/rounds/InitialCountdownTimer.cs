using System.Globalization;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Logging;
using Velkor.Engine.Tweening;
using Velkor.Engine.UI;
using Velkor.Extensions;
using Velkor.Net;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// The 3-2-1-GO! that opens every round, at the same moment on every client: the master writes
/// the mode's countdown key with the server timestamp, and every client plays the countdown from
/// that timestamp, joining it in the middle when the key reaches it late. "GO!" raises
/// <see cref="OnCountdownTimerHasExpired"/>, the round's starting gun, once per countdown: also
/// on a client that learns of the key too late to show anything, or that stalls past the end.
/// </summary>
public sealed class InitialCountdownTimer : Behaviour
{
    public delegate void CountdownTimerHasExpired();

    public const float COUNTDOWN_LENGTH = 3.0f;
    public const float EXTRA_AFTER_GO = 1.6f;
    public const float TOTAL_LENGTH = COUNTDOWN_LENGTH + EXTRA_AFTER_GO;

    /// <summary>Server milliseconds after the start at which a countdown still running is cut to its hold.</summary>
    private const int ForcedEndMilliseconds = 4600;

    private const float FadeInSeconds = 0.25f;
    private const float NumberSeconds = 1f;

    /// <summary>Where the sequence shows "GO!": after the fade-in and the three numbers.</summary>
    private const float GoPosition = FadeInSeconds + 3 * NumberSeconds;
    private const float GrowSeconds = 1f;
    private const float HoldUntil = 5.25f;
    private const float FadeOutSeconds = 0.6f;
    private const float NumberGrowth = 1.16f;
    private const float GoShrink = 0.8f;

    public Label countdownText = null!;
    public Image circularImage = null!;
    public CanvasGroup countdownCanvasGroup = null!;
    public AudioClip? shortCountdownSound;
    public AudioClip? finalCountdownSound;
    public AudioMixerGroup? sfxMasterGroup;

    private SceneObject? _audioRoot;
    private AudioSource? _srcA;
    private AudioSource? _srcB;
    private int _startTime;
    private bool _isTimerRunning;
    private TweenSequence? _sequence;
    private PhotonEventRelay? _relay;
    private bool _goRaised;

    /// <summary>"GO!": the mode controllers, the round flow, the race tracker and the match summary start the round on it.</summary>
    public static event CountdownTimerHasExpired? OnCountdownTimerHasExpired;

    /// <summary>The current mode's countdown key; "" (after the lookup's warning) outside the modes.</summary>
    public static string CountdownStartKey => (GameModeManager.CurrentSceneMode?.modeType ?? GameMode.None).GetCountdownStartKey();

    /// <summary>Seconds left until the end of the three numbers; the timestamps' difference is taken in wrapping 32-bit arithmetic.</summary>
    private float TimeRemaining => COUNTDOWN_LENGTH - unchecked(Network.ServerTimestamp - _startTime) / 1000f;

    /// <summary>Writes the countdown key with the current server timestamp (a plain write); the master's mode controller calls it.</summary>
    public void SetStartTime()
    {
        var existed = TryGetStartTime(out _);
        var key = CountdownStartKey;
        var table = new PropertyTable { [key] = Network.ServerTimestamp };
        Network.Client.SetRoomProperties(table);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Set {0}: {1}, existed before: {2}", key, table, existed));
    }

    /// <summary>
    /// True with the countdown's start timestamp when the room holds the key as an int; otherwise
    /// false with the current server timestamp (a value of another type is ignored with a warning).
    /// </summary>
    public bool TryGetStartTime(out int startTimestamp)
    {
        startTimestamp = Network.ServerTimestamp;
        var key = CountdownStartKey;
        if (Network.CurrentRoom is not { } room || !RoomDecision.Holds(room, key, out var value)) return false;
        if (!IsTimestamp(key, value, out var start)) return false;
        startTimestamp = start;
        return true;
    }

    protected override void OnCreate()
    {
        HudVisibility.SetAlpha(countdownCanvasGroup, 0);
        countdownText.Text = "";
        EnsureAudioSources();
    }

    protected override void OnEnable()
    {
        _relay = PhotonEventRelay.Instance;
        if (_relay is null)
        {
            Log.Error("[InitialCountdownTimer] PhotonEventRelay.Instance not found");
            return;
        }
        _relay.RoomPropertiesUpdated += OnRoomPropertiesUpdate;
        // An arena that loads after the key was written joins the countdown under way.
        if (TryGetStartTime(out var start)) Initialize(start);
    }

    protected override void OnDisable()
    {
        if (_relay.IsAlive()) _relay.RoomPropertiesUpdated -= OnRoomPropertiesUpdate;
        _relay = null;
        _sequence?.Kill();
        _sequence = null;
    }

    protected override void OnFrame()
    {
        if (_isTimerRunning && unchecked(Network.ServerTimestamp - _startTime) > ForcedEndMilliseconds - 1) ForceEnd();
    }

    /// <summary>A room change: the countdown key counts only as an int written by the master of that moment.</summary>
    internal void OnRoomPropertiesUpdate(IReadOnlyPropertyTable changed, SenderStamp writer)
    {
        var key = CountdownStartKey;
        if (!RoomDecision.Has(changed, key, writer)) return;
        if (IsTimestamp(key, changed[key], out var start)) Initialize(start);
    }

    private void Initialize(int startTimestamp)
    {
        _startTime = startTimestamp;
        var remaining = TimeRemaining;
        if (remaining > 0) StartVisualCountdown(remaining);
        else if (_isTimerRunning) ForceEnd();
        // Too late to show anything, but the round starts here as everywhere else.
        else RaiseExpiredOnce();
    }

    private void StartVisualCountdown(float remaining)
    {
        _sequence?.Kill();
        _sequence = CreateCountdownSequence();
        // The seek skips the cues before the elapsed time and leaves the value tweens where they are at it.
        _sequence.Goto(Math.Clamp(COUNTDOWN_LENGTH - remaining, 0, TOTAL_LENGTH));
        _sequence.Play();
        _isTimerRunning = true;
    }

    /// <summary>Jumps to the hold after "GO!" and lets the fade-out play; "GO!" is raised here if the sequence never reached it.</summary>
    private void ForceEnd()
    {
        _isTimerRunning = false;
        _sequence?.Goto(TOTAL_LENGTH);
        _sequence?.Play();
        RaiseExpiredOnce();
    }

    private void OnTimerEnds()
    {
        if (_isTimerRunning) ForceEnd();
    }

    private TweenSequence CreateCountdownSequence()
    {
        HudVisibility.SetAlpha(countdownCanvasGroup, 0);
        var baseSize = countdownText.FontSize;
        var sequence = Tween.Sequence(World).UseUnscaledTime().LinkTo(this);
        sequence.Insert(0, AlphaTween(0, 1, FadeInSeconds));
        int[] numbers = [3, 2, 1];
        for (var i = 0; i < numbers.Length; i++)
        {
            var number = numbers[i];
            var at = FadeInSeconds + i * NumberSeconds;
            // The "2" fills the ring clockwise from empty; "3" and "1" drain it from full.
            var filling = number == 2;
            var (from, to) = filling ? (0f, 1f) : (1f, 0f);
            sequence.InsertCallback(at, () => ShowNumber(number, baseSize, filling, from));
            sequence.Insert(at, SizeTween(baseSize, NumberGrowth * baseSize));
            sequence.Insert(at, Tween.To(World, () => from, v => circularImage.FillAmount = v, to, NumberSeconds).SetEasing(Easing.InOutSine));
        }
        sequence.InsertCallback(GoPosition, () => ShowGo(baseSize));
        sequence.Insert(GoPosition, SizeTween(GoShrink * baseSize, baseSize));
        sequence.Insert(HoldUntil, AlphaTween(1, 0, FadeOutSeconds));
        sequence.OnComplete(() =>
        {
            OnTimerEnds();
            Enabled = false;
        });
        return sequence;
    }

    // Each tween starts from the value its cue sets, so a seek past the cue still shows the right state.
    private ValueTween<float> SizeTween(float from, float to) =>
        Tween.To(World, () => from, v => countdownText.FontSize = v, to, GrowSeconds).SetEasing(Easing.Linear);

    private ValueTween<float> AlphaTween(float from, float to, float seconds) =>
        Tween.To(World, () => from, v => HudVisibility.SetAlpha(countdownCanvasGroup, v), to, seconds);

    private void ShowNumber(int number, float baseSize, bool clockwise, float fill)
    {
        countdownText.Text = number.ToString(CultureInfo.InvariantCulture);
        countdownText.FontSize = baseSize;
        circularImage.FillClockwise = clockwise;
        circularImage.FillAmount = fill;
        PlayOneShotSafe(shortCountdownSound);
    }

    private void ShowGo(float baseSize)
    {
        countdownText.Text = "GO!";
        RaiseExpiredOnce();
        countdownText.FontSize = GoShrink * baseSize;
        PlayOneShotSafe(finalCountdownSound);
    }

    private void RaiseExpiredOnce()
    {
        if (_goRaised) return;
        _goRaised = true;
        HandlerInvoker.Invoke(OnCountdownTimerHasExpired, nameof(OnCountdownTimerHasExpired), h => ((CountdownTimerHasExpired)h)());
    }

    /// <summary>Plays on the first source, or on the second while only the first is busy, so two cues can overlap.</summary>
    private void PlayOneShotSafe(AudioClip? clip)
    {
        if (clip is null) return;
        var source = _srcA is { IsPlaying: true } && _srcB is not { IsPlaying: true } ? _srcB : _srcA;
        if (!source.IsAlive())
        {
            Log.Warning("No AudioSource available for countdown SFX. Check sfxMasterGroup and creation.");
            return;
        }
        source.PlayOneShot(clip);
    }

    private void EnsureAudioSources()
    {
        if (!_audioRoot.IsAlive()) _audioRoot = Owner.CreateChild("CountdownAudioSources");
        if (!_srcA.IsAlive()) _srcA = CreateChildSource(_audioRoot, "SFX_Source_A");
        if (!_srcB.IsAlive()) _srcB = CreateChildSource(_audioRoot, "SFX_Source_B");
    }

    private AudioSource CreateChildSource(SceneObject parent, string name)
    {
        var source = parent.CreateChild(name).AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Loop = false;
        source.SpatialBlend = 0;
        source.OutputGroup = sfxMasterGroup;
        return source;
    }

    private static bool IsTimestamp(string key, object? value, out int timestamp)
    {
        if (value is int stamp)
        {
            timestamp = stamp;
            return true;
        }
        Log.Warning($"[InitialCountdownTimer] {key} ignored: a countdown start is an int timestamp, not {value?.GetType().Name ?? "null"}.");
        timestamp = 0;
        return false;
    }
}
