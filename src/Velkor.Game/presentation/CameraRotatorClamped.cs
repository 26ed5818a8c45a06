using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Input;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

/// <summary>
/// Lets the player orbit the menu camera about the stand by dragging the mouse sideways, between
/// two orbit angles, and puts it back with R. The turn is the drag's pixels times
/// <see cref="rotationSpeed"/>, whatever the frame rate; a drag that begins on a control does not
/// turn, and an R typed into a text field is text. The orbit follows the page poses: each pose the
/// menu camera reaches becomes the pose R returns to, and no drag turns the camera while it glides.
/// </summary>
public sealed class CameraRotatorClamped : Behaviour
{
    public const float MinAngle = -340f;
    public const float MaxAngle = -198f;

    public Transform? pivot;

    /// <summary>Degrees of orbit per pixel of horizontal drag.</summary>
    public float rotationSpeed = 0.3f;

    /// <summary>The menu camera whose page poses the orbit follows.</summary>
    public MenuCameraManager? cameraManager;

    private Vector3 _initPos;
    private Quaternion _initRot = Quaternion.Identity;
    private bool _dragging;

    /// <summary>The orbit angle the camera is at: its yaw, in degrees below zero, as the limits count it.</summary>
    public float CurrentAngle { get; private set; }

    /// <summary>A yaw expressed in the limits' range, -360 up to 0 degrees.</summary>
    public static float OrbitAngleOf(Quaternion rotation) => Rotations.Wrap360(Rotations.ToEuler(rotation).Y) - 360f;

    protected override void OnCreate()
    {
        if (Camera.Main(World) is { } camera) Rebase(camera.Transform);
    }

    protected override void OnEnable()
    {
        if (cameraManager.IsAlive()) cameraManager.PoseReached += OnPoseReached;
    }

    protected override void OnDisable()
    {
        if (cameraManager is not null) cameraManager.PoseReached -= OnPoseReached;
        _dragging = false;
    }

    protected override void OnFrame()
    {
        if (Camera.Main(World) is not { } camera || cameraManager is { IsGliding: true }) return;
        var input = World.GetSystem<InputSystem>();
        var ui = World.GetSystem<UISystem>();
        if (input.WasPressed(MouseButton.Left)) _dragging = !ui.IsPointerOverUI;
        if (!input.IsHeld(MouseButton.Left)) _dragging = false;
        var drag = _dragging ? input.MouseDelta.X : 0f;
        if (MathF.Abs(drag) > float.Epsilon) Turn(camera.Transform, drag * rotationSpeed);
        if (input.WasPressed(Key.R) && ui.FocusedInput is null)
        {
            camera.Transform.SetPositionAndRotation(_initPos, _initRot);
            CurrentAngle = OrbitAngleOf(_initRot);
        }
    }

    private void Turn(Transform camera, float degrees)
    {
        var target = Math.Clamp(CurrentAngle + degrees, MinAngle, MaxAngle);
        if (MathF.Abs(target - CurrentAngle) <= float.Epsilon) return;
        var around = pivot.IsAlive() ? pivot.Position : Vector3.Zero;
        camera.RotateAround(around, Vector3.UnitY, target - CurrentAngle);
        CurrentAngle = target;
    }

    private void OnPoseReached(Transform camera) => Rebase(camera);

    private void Rebase(Transform camera)
    {
        _initPos = camera.Position;
        _initRot = camera.Rotation;
        CurrentAngle = OrbitAngleOf(_initRot);
    }
}
