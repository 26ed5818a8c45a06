using Velkor;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;
using Velkor.Overlays;

/// <summary>
/// Binds the HUD navigation overlay to the round: it stays idle until the round's local set-up,
/// then starts with the local vehicle as its player and the camera that renders as its camera,
/// follows both as they change, and hides its canvas whenever either is gone, checked every frame.
/// </summary>
[Requires(typeof(NavigationOverlay))]
public sealed class HudOverlayAssigner : Behaviour
{
    public const string MissingCanvas = "HudOverlayAssigner ▸ The HUD overlay canvas is missing from the scene.";
    public const string MissingCamera = "HudOverlayAssigner ▸ The player camera is unassigned.";
    public const string CameraWithoutComponent = "HudOverlayAssigner ▸ The current camera transform has no camera component.";
    public const string NoCameraAtAll = "HudOverlayAssigner ▸ Camera change failed: there is neither a current camera transform nor a main camera.";

    private NavigationOverlay _overlay = null!;
    private Canvas? _canvas;
    private bool _hasInitializedAfterLocalSetup;

    public NavigationOverlay Overlay => _overlay;

    protected override void OnCreate() => _overlay = GetComponent<NavigationOverlay>()!;

    protected override void OnEnable()
    {
        LocalEvents.LocalInitialSetup += HandleLocalInitialSetup;
        LocalEvents.CameraChanged += HandleCameraChanged;
        LocalEvents.LocalEntityRegistered += HandleLocalEntityRegistered;
    }

    protected override void OnDisable()
    {
        LocalEvents.LocalInitialSetup -= HandleLocalInitialSetup;
        LocalEvents.CameraChanged -= HandleCameraChanged;
        LocalEvents.LocalEntityRegistered -= HandleLocalEntityRegistered;
    }

    protected override void OnFirstFrame() => FindCanvasOrSwitchOff();

    // A camera or vehicle may go without any announcement: a wreck, a detached rig, a scene change.
    protected override void OnFrame()
    {
        if (_hasInitializedAfterLocalSetup) RefreshPlayerReferences();
    }

    public void HandleLocalInitialSetup()
    {
        if (_hasInitializedAfterLocalSetup) return;
        _hasInitializedAfterLocalSetup = true;
        if (_canvas is null && !FindCanvasOrSwitchOff()) return;
        EnableOverlay(_overlay.SwitchedOn);
    }

    public void HandleCameraChanged()
    {
        if (!_hasInitializedAfterLocalSetup) return;
        var current = CameraService.CurrentCameraTransform;
        if (current is not null)
        {
            if (current.Owner.GetComponent<Camera>() is { } camera)
            {
                SetCamera(camera);
                return;
            }
            Log.Warning(CameraWithoutComponent);
        }
        if (World.MainCamera() is { } main) SetCamera(main);
        else Log.Warning(NoCameraAtAll);
    }

    public void HandleLocalEntityRegistered(SceneObject? vehicle)
    {
        if (!_hasInitializedAfterLocalSetup || !vehicle.IsAlive()) return;
        SetPlayer(vehicle.Transform);
    }

    /// <summary>Shows the canvas when the overlay is on and has both a camera and a player; hides it otherwise.</summary>
    public void RefreshPlayerReferences()
    {
        if (!_canvas.IsAlive()) return;
        // A camera switched off (the frozen last picture) shows nothing to place markers by.
        if (_overlay.Camera is not { IsActiveAndEnabled: true } || _overlay.Player is null) _canvas.Enabled = false;
        else if (_overlay.SwitchedOn && !_canvas.Enabled) _canvas.Enabled = true;
    }

    private void EnableOverlay(bool on)
    {
        _overlay.SwitchedOn = on;
        if (_canvas!.Enabled != on) _canvas.Enabled = on;
        var camera = _overlay.Camera ?? World.MainCamera();
        if (camera is null) Log.Error(MissingCamera);
        Transform? player = null;
        if (VehicleEntityManager.Instance is { } registry && registry.TryGetLocalGameObject(out var local)) player = local.Transform;
        _overlay.Begin(camera, player);
        RefreshPlayerReferences();
    }

    private void SetCamera(Camera camera)
    {
        if (_overlay.SetCamera(camera)) RefreshPlayerReferences();
    }

    private void SetPlayer(Transform player)
    {
        if (_overlay.SetPlayer(player)) RefreshPlayerReferences();
    }

    private bool FindCanvasOrSwitchOff()
    {
        _canvas = _overlay.FindCanvas();
        if (_canvas is not null) return true;
        Log.Error(MissingCanvas);
        Enabled = false;
        return false;
    }
}
