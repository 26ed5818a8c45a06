/*
 * Drives full-screen effects by tweening parameters on one volume's profile. OnCreate finds the
 * volume and builds the blur helper, which keeps its own tween and state; the vignette and flash
 * tweens are held here. The effect objects are looked up on first use and then kept. Each new
 * vignette or flash request kills the tweens of its own effect before starting others, so two
 * tweens do not write the same parameter. Disabling stops the vignette where it stands but puts
 * the colour grade back.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.Tweening;

namespace Velkor;

/// <summary>
/// The arena's full-screen effects on its global post-processing volume: the depth-of-field blur
/// behind the results, the death vignette and ColorDash's colour flash. The vignette and the
/// flash run on their own tweens, so starting or stopping one never leaves the other half-way,
/// and the colour grade always returns to what it was before the first of overlapping flashes.
/// </summary>
public sealed class GameVolumeManager : Behaviour
{
    public const float ActivatedAperture = 3.1f;
    public const float DeathVignetteIntensity = 0.35f;
    public const float DeathVignetteSmoothness = 0.6f;
    public static readonly Vector4 FlashGain = new(2.1f, 2.1f, 2.1f, 0);
    public static readonly Vector4 FlashMidtones = new(2.9f, 2.9f, 2.9f, 0);
    private const float ShortestTween = 0.0001f;

    public enum DoFState
    {
        Deactivated = 0,
        Activated = 1,
    }

    /// <summary>
    /// VolumeManager converts this enum to its own by number, so the values in both must stay
    /// equal.
    /// </summary>
    public enum DoFAnim
    {
        None = 0,
        Activating = 1,
        Deactivating = 2,
    }

    public PostProcessVolume? volume;
    public float animationDuration = 0.45f;

    /// <summary>
    /// Set in OnCreate; State, Anim and both blur requests dereference it, so they need OnCreate to
    /// have run.
    /// </summary>
    private DepthOfFieldBlur _blur = null!;
    private Vignette? _vignette;
    private LiftGammaGain? _lgg;
    private ShadowsMidtonesHighlights? _smh;
    private ValueTween<float>? _intensityTween;
    private ValueTween<float>? _smoothnessTween;
    private ValueTween<Vector4>? _flashGainTween;
    private ValueTween<Vector4>? _flashMidtonesTween;
    /// <summary>
    /// Written only when a flash starts while none is running, and meaningful only until that flash
    /// ends.
    /// </summary>
    private (Vector4 Gain, Vector4 Midtones) _gradeBeforeFlash;

    /// <summary>
    /// Changes when a blur tween completes, not when it starts: during activation this still reads
    /// Deactivated while Anim reads Activating.
    /// </summary>
    public DoFState State => _blur.Activated ? DoFState.Activated : DoFState.Deactivated;

    public DoFAnim Anim => _blur.Anim;

    private bool FlashRunning => _flashGainTween is { IsActive: true } || _flashMidtonesTween is { IsActive: true };

    protected override void OnCreate()
    {
        // A volume assigned beforehand wins; the component on the same object is only the
        // fallback.
        if (!volume.IsAlive()) volume = GetComponent<PostProcessVolume>();
        _blur = new DepthOfFieldBlur(this, ActivatedAperture);
        if (_blur.Prepare(volume) is not null) _blur.DetectInitialState();
    }

    protected override void OnDisable()
    {
        StopVignette();
        StopFlash();
    }

    public void StartDoFActivation() => _blur.Activate(volume, animationDuration);

    public void StartDoFDeactivation() => _blur.Deactivate(volume, animationDuration);

    /// <summary>
    /// Smoothness arrives at 0.6 after 0.2 s, intensity at 0.35 after 0.25 s; both then hold until
    /// another vignette call.
    /// </summary>
    public void PlayDeathVignette() => AnimateVignette(DeathVignetteIntensity, DeathVignetteSmoothness, 0.25f, 0.2f);

    public void AnimateVignette(float targetIntensity, float targetSmoothness, float intensityDuration, float smoothnessDuration)
    {
        if (EnsureVignette() is not { } vignette) return;
        vignette.Active = true;
        vignette.Intensity.Override = true;
        vignette.Smoothness.Override = true;
        // A fade-out still running would otherwise go on pulling the same two parameters towards
        // zero.
        StopVignette();
        _intensityTween = TweenFloat(vignette.Intensity, targetIntensity, intensityDuration);
        _smoothnessTween = TweenFloat(vignette.Smoothness, targetSmoothness, smoothnessDuration);
    }

    public void FadeOutVignette(float duration)
    {
        if (EnsureVignette() is not { } vignette) return;
        StopVignette();
        vignette.Intensity.Override = true;
        vignette.Smoothness.Override = true;
        _intensityTween = TweenFloat(vignette.Intensity, 0, duration);
        // Both tweens get the same duration, so switching off at the end of this one does not cut
        // the intensity fade short.
        _smoothnessTween = TweenFloat(vignette.Smoothness, 0, duration).OnComplete(() => vignette.Active = false);
    }

    public void PlayFlashEffect(float duration)
    {
        // The first failure ends the check, so a missing volume or profile is logged once, not
        // twice.
        if (EnsureLiftGammaGain() is not { } lgg || EnsureShadowsMidtonesHighlights() is not { } smh) return;
        // A flash over a running one returns to where the first began, not to its half-way colours.
        if (!FlashRunning) _gradeBeforeFlash = (lgg.Gain.Value, smh.Midtones.Value);
        // Has to follow the snapshot: killing the tweens first would make a running flash look
        // finished, and its half-way colours would be stored. With a gain of 1.1 before the first
        // flash, a second one at the half-way 1.6 jumps to 2.1 and still ends at 1.1.
        StopFlashTweens();
        lgg.Gain.Value = FlashGain;
        smh.Midtones.Value = FlashMidtones;
        var seconds = Math.Max(duration, ShortestTween);
        _flashGainTween = TweenVector(lgg.Gain, _gradeBeforeFlash.Gain, seconds);
        _flashMidtonesTween = TweenVector(smh.Midtones, _gradeBeforeFlash.Midtones, seconds);
    }

    private ValueTween<float> TweenFloat(FloatParameter parameter, float end, float duration) =>
        Tween.To(World, () => parameter.Value, v => parameter.Value = v, end, Math.Max(duration, 0)).LinkTo(this);

    /// <summary>
    /// Takes the duration as it is, unlike TweenFloat, so the caller has to keep it above zero.
    /// </summary>
    private ValueTween<Vector4> TweenVector(Vector4Parameter parameter, Vector4 end, float duration) =>
        Tween.To(World, () => parameter.Value, v => parameter.Value = v, end, duration).SetEasing(Easing.Linear).LinkTo(this);

    private void StopVignette()
    {
        _intensityTween?.Kill();
        _smoothnessTween?.Kill();
    }

    /// <summary>Stops a running flash and puts the grade back as it was before it, so nothing stays bright.</summary>
    private void StopFlash()
    {
        // With no flash running the stored grade is out of date, or all zero before the first
        // flash, and writing it back would spoil the current grade.
        if (!FlashRunning) return;
        StopFlashTweens();
        if (_lgg is not null) _lgg.Gain.Value = _gradeBeforeFlash.Gain;
        if (_smh is not null) _smh.Midtones.Value = _gradeBeforeFlash.Midtones;
    }

    private void StopFlashTweens()
    {
        _flashGainTween?.Kill();
        _flashMidtonesTween?.Kill();
    }

    private Vignette? EnsureVignette()
    {
        if (!volume.IsAlive())
        {
            Log.Error("GameVolumeManager ▶ Volume is not assigned.");
            return null;
        }
        if (volume.Profile is not { } profile)
        {
            Log.Error("GameVolumeManager ▶ Volume profile is null.");
            return null;
        }
        // A vignette already in the profile keeps its authored values; only a newly added one is
        // zeroed and switched off, so that its first animation rises from nothing.
        if (_vignette is null && !profile.TryGet(out _vignette))
        {
            _vignette = profile.Add<Vignette>();
            _vignette.Intensity.Value = 0;
            _vignette.Smoothness.Value = 0;
            _vignette.Active = false;
        }
        return _vignette;
    }

    private LiftGammaGain? EnsureLiftGammaGain()
    {
        if (GradeProfile() is not { } profile) return null;
        _lgg ??= profile.GetOrAdd<LiftGammaGain>();
        _lgg.Active = true;
        // Overriding everything makes Gamma count too, though the flash animates only Gain, so a
        // zero in either is replaced. This happens before PlayFlashEffect takes its snapshot,
        // which therefore never stores a zero gain.
        _lgg.SetAllOverrides(true);
        NeutralWhenZero(_lgg.Gamma);
        NeutralWhenZero(_lgg.Gain);
        return _lgg;
    }

    private ShadowsMidtonesHighlights? EnsureShadowsMidtonesHighlights()
    {
        if (GradeProfile() is not { } profile) return null;
        _smh ??= profile.GetOrAdd<ShadowsMidtonesHighlights>();
        _smh.Active = true;
        _smh.SetAllOverrides(true);
        NeutralWhenZero(_smh.Shadows);
        NeutralWhenZero(_smh.Midtones);
        NeutralWhenZero(_smh.Highlights);
        return _smh;
    }

    private PostProcessProfile? GradeProfile()
    {
        if (volume.IsAlive() && volume.Profile is { } profile) return profile;
        Log.Error("GameVolumeManager ▶ Volume/profile not assigned.");
        return null;
    }

    // An all-zero grade would paint the picture black: treat it as never set.
    private static void NeutralWhenZero(Vector4Parameter parameter)
    {
        // Compares the squared length, so the limit is a length of 0.00001: (0, 0, 0, 0) is
        // replaced, while (0.001, 0, 0, 0), squared 0.000001, is kept.
        if (parameter.Value.LengthSquared() < 1e-10f) parameter.Value = LiftGammaGain.Neutral;
    }
}
