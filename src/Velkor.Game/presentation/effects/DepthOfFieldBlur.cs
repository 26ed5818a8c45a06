using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.Tweening;

namespace Velkor;

/// <summary>
/// The depth-of-field blur of one volume, brought in by tweening the aperture down to
/// <see cref="ActivatedAperture"/> and out by tweening it back up to <see cref="RestingAperture"/>.
/// A request against a running opposite change starts from the aperture that change reached.
/// </summary>
internal sealed class DepthOfFieldBlur(Behaviour owner, float activatedAperture)
{
    public const float RestingAperture = 6f;
    public const float FocusDistance = 0.1f;
    public const float FocalLength = 9f;
    private const float ShortestTween = 0.0001f;

    private ValueTween<float>? _tween;
    private DepthOfField? _dof;

    public float ActivatedAperture { get; } = activatedAperture;

    public bool Activated { get; private set; }

    public GameVolumeManager.DoFAnim Anim { get; private set; }

    public DepthOfField? Effect => _dof;

    /// <summary>
    /// The profile's depth of field, added when missing, with the settings the blur writes
    /// overridden; null without a volume or profile.
    /// </summary>
    public DepthOfField? Prepare(PostProcessVolume? volume)
    {
        if (!volume.IsAlive() || volume.Profile is not { } profile) return null;
        _dof = profile.GetOrAdd<DepthOfField>();
        _dof.Mode.Override = true;
        _dof.FocusDistance.Override = true;
        _dof.FocalLength.Override = true;
        _dof.Aperture.Override = true;
        return _dof;
    }

    /// <summary>Whether the volume as authored already shows the blur: at most a little above the activated aperture.</summary>
    public void DetectInitialState()
    {
        Anim = GameVolumeManager.DoFAnim.None;
        Activated = _dof is { Active: true } dof && dof.Mode.Value == DepthOfFieldMode.Bokeh && dof.Aperture.Value <= ActivatedAperture + 0.1f;
    }

    public void Activate(PostProcessVolume? volume, float duration)
    {
        if (Prepare(volume) is not { } dof) return;
        if (Anim == GameVolumeManager.DoFAnim.Activating || (Activated && Anim == GameVolumeManager.DoFAnim.None)) return;
        dof.Active = true;
        dof.Mode.Value = DepthOfFieldMode.Bokeh;
        dof.FocusDistance.Value = FocusDistance;
        dof.FocalLength.Value = FocalLength;
        var aperture = dof.Aperture.Value;
        if (aperture is > 32 or < 1) aperture = RestingAperture;
        var from = aperture < ActivatedAperture ? RestingAperture : aperture;
        Run(dof, from, ActivatedAperture, duration, turnOffAfter: false, GameVolumeManager.DoFAnim.Activating, activated: true);
    }

    public void Deactivate(PostProcessVolume? volume, float duration)
    {
        if (Prepare(volume) is not { } dof) return;
        if (Anim == GameVolumeManager.DoFAnim.Deactivating || (!Activated && Anim == GameVolumeManager.DoFAnim.None)) return;
        dof.Active = true;
        dof.Mode.Value = DepthOfFieldMode.Bokeh;
        var aperture = Math.Clamp(dof.Aperture.Value, 1f, 32f);
        var from = aperture > RestingAperture ? ActivatedAperture : aperture;
        Run(dof, from, RestingAperture, duration, turnOffAfter: true, GameVolumeManager.DoFAnim.Deactivating, activated: false);
    }

    public void Stop() => _tween?.Kill();

    private void Run(DepthOfField dof, float from, float to, float duration, bool turnOffAfter, GameVolumeManager.DoFAnim change, bool activated)
    {
        // Stopped where it is: the new change starts from the aperture it reached.
        _tween?.Kill();
        Anim = change;
        dof.Aperture.Value = from;
        _tween = Tween.To(owner.World, () => dof.Aperture.Value, v => dof.Aperture.Value = v, to, Math.Max(duration, ShortestTween))
            .SetEasing(Easing.Linear)
            .LinkTo(owner)
            .OnComplete(() =>
            {
                dof.Aperture.Value = to;
                if (turnOffAfter)
                {
                    dof.Mode.Value = DepthOfFieldMode.Off;
                    dof.Active = false;
                }
                _tween = null;
                Activated = activated;
                Anim = GameVolumeManager.DoFAnim.None;
            });
    }
}
