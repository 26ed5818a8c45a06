using Velkor.Engine;
using Velkor.Engine.Rendering;
using Velkor.Engine.Scenes;

namespace Velkor;

/// <summary>
/// Where the local view is seen from, for billboards and overlays that face or follow it: the
/// transform of the main camera as of the last <see cref="LocalEvents.CameraChanged"/>. None
/// before the first change, when there was no main camera then, and once that camera is gone.
/// </summary>
public static class CameraService
{
    // One handler for the whole process, so starting another world never adds a second one.
    private static readonly Action CameraChangedHandler = HandleCameraChanged;
    private static World? _world;
    private static Transform? _currentCameraTransform;

    public static Transform? CurrentCameraTransform
    {
        get => _currentCameraTransform.IsAlive() ? _currentCameraTransform : null;
        private set => _currentCameraTransform = value;
    }

    // Before the first scene, so the first rig's announcement is heard. The world that starts
    // last is the one whose main camera is read; nothing of an earlier world is kept.
    [BeforeFirstScene]
    private static void Init(World world)
    {
        _world = world;
        CurrentCameraTransform = null;
        LocalEvents.CameraChanged -= CameraChangedHandler;
        LocalEvents.CameraChanged += CameraChangedHandler;
    }

    private static void HandleCameraChanged() =>
        CurrentCameraTransform = _world is { IsDisposed: false } world ? world.MainCamera()?.Transform : null;
}
