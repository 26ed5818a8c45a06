/*
 * Keeps a HUD image's fill equal to the charge of one NOS module. Registration events from
 * LocalEvents choose the vehicle, and its module is taken at once or, if the controller is not yet
 * initialized, when its Initialized event fires. From then on OnFrame polls the charge, while each
 * change of vehicle writes the image directly through ForceUpdateFill. Both paths record the
 * written value in _lastFill.
 */
using Velkor;
using Velkor.Engine;
using Velkor.Engine.UI;
using Velkor.VehiclePhysics;

/// <summary>
/// The HUD's NOS gauge: a filled image following the charge of the local vehicle's NOS module.
/// It follows one vehicle at a time, letting go of the previous one's controller before taking
/// up a new one, and writes the image only when the snapped charge changes.
/// </summary>
public sealed class NOSCapacityDisplay : Behaviour
{
    /// <summary>
    /// A charge of 0.9997 is shown as 1 and one of 0.0003 as 0, so the gauge can rest at its ends.
    /// </summary>
    private const float SnapFull = 0.9995f;
    private const float SnapEmpty = 0.0005f;

    public Image? capacityDisplayImage;

    private VehicleController? _vc;
    private NosModule? _nos;
    /// <summary>
    /// No snapped charge is negative, so -1 makes the first frame write the image.
    /// </summary>
    private float _lastFill = -1;

    protected override void OnCreate()
    {
        if (capacityDisplayImage is not null && capacityDisplayImage.FillMethod == ImageFillMethod.None)
            capacityDisplayImage.FillMethod = ImageFillMethod.Horizontal;
        LocalEvents.LocalEntityRegistered += OnLocalEntityRegistered;
        LocalEvents.LocalEntityUnregistered += OnLocalEntityUnregistered;
    }

    protected override void OnDestroyed()
    {
        LocalEvents.LocalEntityRegistered -= OnLocalEntityRegistered;
        LocalEvents.LocalEntityUnregistered -= OnLocalEntityUnregistered;
        StopFollowing();
    }

    public void OnLocalEntityRegistered(SceneObject? go)
    {
        // Must run before _vc is replaced, since it unsubscribes from the controller _vc still
        // holds.
        StopFollowing();
        _vc = go.IsAlive() ? go.GetComponentInParent<VehicleController>() : null;
        _nos = null;
        if (_vc is null)
        {
            ForceUpdateFill(0);
            return;
        }
        if (_vc.IsInitialized) _nos = _vc.GetModule<NosModule>();
        else _vc.Initialized += OnVehicleInitialized;
        ForceUpdateFill(_nos?.NormalizedCharge ?? 0);
    }

    public void OnVehicleInitialized()
    {
        if (_vc is null) return;
        _vc.Initialized -= OnVehicleInitialized;
        _nos = _vc.GetModule<NosModule>();
        ForceUpdateFill(_nos?.NormalizedCharge ?? 0);
    }

    public void OnLocalEntityUnregistered(SceneObject? go)
    {
        StopFollowing();
        _vc = null;
        _nos = null;
        ForceUpdateFill(0);
    }

    /// <summary>
    /// Writes without comparing or snapping; the next frame snaps the value if needed.
    /// </summary>
    public void ForceUpdateFill(float value)
    {
        if (capacityDisplayImage is null) return;
        capacityDisplayImage.FillAmount = value;
        _lastFill = value;
    }

    protected override void OnFrame()
    {
        if (capacityDisplayImage is null) return;
        var c = _nos.IsAlive() ? _nos.NormalizedCharge : 0;
        if (c > SnapFull) c = 1;
        else if (c < SnapEmpty) c = 0;
        if (c == _lastFill) return;
        capacityDisplayImage.FillAmount = c;
        _lastFill = c;
    }

    private void StopFollowing()
    {
        if (_vc is not null) _vc.Initialized -= OnVehicleInitialized;
    }
}
