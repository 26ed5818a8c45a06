using System.Collections;
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Routines;

/// <summary>
/// Puts the menu's main camera at the pose of a menu page, at once or gliding there, and turns
/// its drawing on and off. A new pose or glide always replaces the glide under way.
/// </summary>
[LifecycleOrder(20)]
public sealed class MenuCameraManager : Behaviour
{
    public static readonly Vector3 HomePagePosition = new(-2.63f, 0.95f, 6.31f);
    public static readonly Quaternion HomePageRotation = Rotations.Euler(-1.8f, -205.92f, 0);
    public static readonly Vector3 ShowroomPosition = new(-2.73f, 0.7f, 5.8f);
    public static readonly Quaternion ShowroomRotation = Rotations.Euler(-4f, -208.49f, 0);

    public Vector3 homePagePos = HomePagePosition;
    public Quaternion homePageRot = HomePageRotation;
    public Vector3 showroomPos = ShowroomPosition;
    public Quaternion showroomRot = ShowroomRotation;

    private Camera? _cam;
    private Dictionary<MenuLocation, Func<(Vector3 Position, Quaternion Rotation)>> _transformMap = [];
    private Routine? _glide;

    /// <summary>The camera reached a page's pose, by a jump or at the end of a glide.</summary>
    public event Action<Transform>? PoseReached;

    /// <summary>A glide is under way.</summary>
    public bool IsGliding => _glide is { IsRunning: true };

    protected override void OnCreate()
    {
        _cam = Camera.Main(World) ?? throw new InvalidOperationException("Main Camera not found");
        _transformMap = new()
        {
            [MenuLocation.HomePage] = () => (homePagePos, homePageRot),
            [MenuLocation.Showroom] = () => (showroomPos, showroomRot),
        };
    }

    public void SetCameraPosition(MenuLocation location)
    {
        if (!TryGetPose(location, out var pose) || _cam is null) return;
        StopGlide();
        _cam.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        PoseReached?.Invoke(_cam.Transform);
    }

    /// <summary>Glides to the location's pose over <paramref name="duration"/> seconds of frame time, easing in and out.</summary>
    public void TransitionTo(MenuLocation location, float duration)
    {
        if (!TryGetPose(location, out var pose) || _cam is null) return;
        StopGlide();
        _glide = StartRoutine(Glide(_cam.Transform, pose.Position, pose.Rotation, duration));
    }

    public void EnableCameraRendering()
    {
        if (_cam.IsAlive()) _cam.Enabled = true;
    }

    public void DisableCameraRendering()
    {
        if (_cam.IsAlive()) _cam.Enabled = false;
    }

    private bool TryGetPose(MenuLocation location, out (Vector3 Position, Quaternion Rotation) pose)
    {
        if (_transformMap.TryGetValue(location, out var read))
        {
            pose = read();
            return true;
        }
        Log.Warning($"No position for {location}");
        pose = default;
        return false;
    }

    private void StopGlide()
    {
        StopRoutine(_glide);
        _glide = null;
    }

    // The start pose shows in the frame of the call; each later frame blends by the time passed since.
    private IEnumerator Glide(Transform camera, Vector3 position, Quaternion rotation, float duration)
    {
        var startPosition = camera.Position;
        var startRotation = camera.Rotation;
        for (var elapsed = 0f; elapsed < duration; elapsed += World.Time.DeltaTime)
        {
            var t = Math.Clamp(elapsed / duration, 0f, 1f);
            var s = t * t * (3 - 2 * t);
            camera.SetPositionAndRotation(Vector3.Lerp(startPosition, position, s), Quaternion.Slerp(startRotation, rotation, s));
            yield return null;
        }
        camera.SetPositionAndRotation(position, rotation);
        _glide = null;
        PoseReached?.Invoke(camera);
    }
}
