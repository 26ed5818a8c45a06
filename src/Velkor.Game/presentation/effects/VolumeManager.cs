using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// A smaller sibling of <see cref="GameVolumeManager"/> offering only the depth-of-field blur,
/// stronger (aperture 2.2) and slower (2.5 s), for scenes that want a deeper blur.
/// </summary>
public sealed class VolumeManager : Behaviour
{
    public const float ActivatedAperture = 2.2f;

    public enum DoFState
    {
        Deactivated = 0,
        Activated = 1,
    }

    public enum DoFAnim
    {
        None = 0,
        Activating = 1,
        Deactivating = 2,
    }

    public PostProcessVolume? volume;
    public float animationDuration = 2.5f;

    private DepthOfFieldBlur _blur = null!;

    public DoFState State => _blur.Activated ? DoFState.Activated : DoFState.Deactivated;

    public DoFAnim Anim => (DoFAnim)(int)_blur.Anim;

    protected override void OnCreate()
    {
        if (!volume.IsAlive()) volume = GetComponent<PostProcessVolume>();
        _blur = new DepthOfFieldBlur(this, ActivatedAperture);
        if (_blur.Prepare(volume) is not null) _blur.DetectInitialState();
    }

    protected override void OnDestroyed() => _blur.Stop();

    public void StartDoFActivation() => _blur.Activate(volume, animationDuration);

    public void StartDoFDeactivation() => _blur.Deactivate(volume, animationDuration);
}
