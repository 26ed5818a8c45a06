using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Input;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor.VehiclePhysics;

/// <summary>
/// Keeps its object (a camera) behind and above a follow <see cref="Target"/>, looking at it,
/// and orbits it while the player drags the pointer (the mouse with its left button held, or
/// the first touch). A drag that starts on a UI control (such as the driving buttons) does not
/// orbit. When the drag ends the camera swings back behind the target after
/// <see cref="ReturnDelay"/>. Without a target it does nothing.
/// </summary>
public sealed class CameraDrag : Behaviour
{
    private float _pitch = 12;
    private float _distance = 7;
    private float _sinceDrag = float.MaxValue;
    private bool _dragBlocked;
    private Transform? _placedFor;

    /// <summary>What the camera follows; set to null to stop following.</summary>
    public Transform? Target { get; set; }

    /// <summary>Metres from the look point; the mouse wheel zooms within the distance limits.</summary>
    public float Distance
    {
        get => _distance;
        set => _distance = Math.Clamp(float.IsFinite(value) ? value : _distance, MinDistance, MaxDistance);
    }

    public float MinDistance { get; set; } = 3;

    public float MaxDistance { get; set; } = 20;

    /// <summary>Extra height of the camera above the orbit, metres.</summary>
    public float Height { get; set; } = 1.2f;

    /// <summary>Height above the target's origin the camera looks at, metres.</summary>
    public float LookHeight { get; set; } = 1;

    /// <summary>Degrees of orbit per pixel dragged.</summary>
    public float DragSpeed { get; set; } = 0.3f;

    /// <summary>Pitch of the orbit in degrees (positive looks down from above), kept within the limits.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(float.IsFinite(value) ? value : _pitch, MinPitch, MaxPitch);
    }

    public float MinPitch { get; set; } = -5;

    public float MaxPitch { get; set; } = 60;

    /// <summary>Orbit angle around the target in degrees, 0 right behind it, positive to its right.</summary>
    public float Yaw { get; set; }

    /// <summary>Seconds after a drag before the camera swings back behind the target.</summary>
    public float ReturnDelay { get; set; } = 1.5f;

    /// <summary>Degrees per second of that swing.</summary>
    public float ReturnSpeed { get; set; } = 120;

    /// <summary>How quickly the camera catches up with its place (per second); 0 keeps it exactly in place.</summary>
    public float FollowSharpness { get; set; } = 10;

    // Switched back on, it starts in its place rather than swooping in from where it was left.
    protected override void OnEnable() => _placedFor = null;

    protected override void OnAfterFrame()
    {
        if (!Target.IsAlive())
        {
            _placedFor = null;
            return;
        }
        var dt = World.Time.DeltaTime;
        ReadDrag(dt);

        var forward = Target.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        var heading = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) * Rotations.Rad2Deg : 0;
        var look = Target.Position + Vector3.UnitY * LookHeight;
        var place = look + OrbitOffset(heading + Yaw);

        var snap = FollowSharpness <= 0 || !ReferenceEquals(_placedFor, Target);
        Transform.Position = snap ? place : Vector3.Lerp(Transform.Position, place, 1 - MathF.Exp(-FollowSharpness * dt));
        Transform.LookAt(look);
        _placedFor = Target;
    }

    /// <summary>
    /// Where the camera comes to rest when nothing drags it, relative to the target in the
    /// target's level heading (x right, y up, z forward), and the rotation that looks at the look
    /// point from there: a rig can start another camera's shot exactly where this one will be.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) RestingPose()
    {
        var look = Vector3.UnitY * LookHeight;
        var place = look + OrbitOffset(0);
        return (place, Rotations.LookRotation(look - place, Vector3.UnitY));
    }

    private Vector3 OrbitOffset(float yawDegrees) =>
        Vector3.Transform(-Vector3.UnitZ * _distance, Rotations.Euler(_pitch, yawDegrees, 0)) + Vector3.UnitY * Height;

    private void ReadDrag(float dt)
    {
        var input = World.GetSystem<InputSystem>();
        var delta = Vector2.Zero;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began) _dragBlocked = World.GetSystem<UISystem>().IsPointerOverUI;
            if (!_dragBlocked && touch.Phase is TouchPhase.Moved or TouchPhase.Stationary) delta = touch.Delta;
        }
        if (input.WheelDelta != 0) Distance -= input.WheelDelta;

        if (delta != Vector2.Zero)
        {
            Yaw = Wrap180(Yaw + delta.X * DragSpeed);
            Pitch += delta.Y * DragSpeed;
            _sinceDrag = 0;
            return;
        }
        if (input.TouchCount > 0 && !_dragBlocked) return;
        _sinceDrag += dt;
        if (_sinceDrag < ReturnDelay) return;
        var step = ReturnSpeed * dt;
        Yaw = Math.Abs(Yaw) <= step ? 0 : Yaw - MathF.Sign(Yaw) * step;
    }

    private static float Wrap180(float degrees)
    {
        var d = Rotations.Wrap360(degrees);
        return d > 180 ? d - 360 : d;
    }
}
