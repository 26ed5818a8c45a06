using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Logging;
using Velkor.Engine.Rendering;
using Velkor.Engine.Routines;
using Velkor.Networking;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// The camera rig of a vehicle, on its "Cameras" object: activates exactly one of the rig's
/// direct children (0 the gameplay camera, 1 the cinematic camera) with its listener and, on the
/// local player's rig, announces the change. The local rig shows its gameplay camera from its
/// creation and follows <see cref="LocalEvents.SetCamera"/>; other players' rigs stay dark until
/// the spectator camera switches them. A rig that goes live puts every other rig dark and the
/// scene's fallback camera aside, so one main camera and one listener are on.
/// </summary>
public sealed class CameraSwitcher : Behaviour
{
    private NetworkView? _photonView;
    private int _currentCameraIndex = -1;
    private bool _isLocal;

    /// <summary>The child index last activated; -1 for none.</summary>
    public int CurrentCameraIndex => _currentCameraIndex;

    protected override void OnCreate()
    {
        _photonView = GetComponentInParent<NetworkView>();
        if (_photonView is null)
        {
            Log.Error($"CameraSwitcher ▸ The parent vehicle '{Transform.Root.Owner.Name}' has no network view; its cameras stay off.");
            Enabled = false;
            return;
        }
        // Whose rig it is does not change; taken once, it still holds while the room is left.
        _isLocal = _photonView.IsMine;
        if (!_isLocal)
        {
            DisableAllCameras();
            return;
        }
        EnableDefaultCamera();
        LocalEvents.SetCamera += EnableCurrentDisableOthers;
    }

    // A deactivated rig's cameras are already out of the scene's active objects when this runs;
    // a destroyed rig's are off only once every component below it is disabled, at destruction.
    // This runs before the cameras' own disables, so their listeners go quiet here first: the
    // fallback's listener must not come on beside one still on. Showing a camera again enables its listener.
    protected override void OnDisable()
    {
        foreach (var listener in GetComponentsInChildren<AudioListener>(includeInactive: true)) listener.Enabled = false;
        FallbackCamera.Refresh(World);
    }

    protected override void OnDestroyed()
    {
        if (_isLocal) LocalEvents.SetCamera -= EnableCurrentDisableOthers;
        FallbackCamera.Refresh(World);
    }

    /// <summary>On the local player's rig, switches to <paramref name="index"/> unless it is already current.</summary>
    public void EnableCurrentDisableOthers(int index)
    {
        if (!_isLocal || index == _currentCameraIndex) return;
        SetCamera(index);
    }

    /// <summary>Switches any rig, another player's too, and announces the change whatever came of it.</summary>
    public void RemoteEnableCurrentDisableOthers(int index)
    {
        SetCamera(index);
        LocalEvents.RaiseCameraChanged();
    }

    /// <summary>Every camera of the rig off, quietly.</summary>
    public void DisableAllCameras()
    {
        foreach (var child in Transform.Children.ToArray()) child.Owner.SetActive(false);
        _currentCameraIndex = -1;
        FallbackCamera.Refresh(World);
    }

    /// <summary>On the local player's rig, switches to <paramref name="index"/> two frames from now.</summary>
    public void DelayedSetCamera(int index)
    {
        if (_isLocal) StartRoutine(SetCameraAfterTwoFrames(index));
    }

    /// <summary>The gameplay camera stops following the vehicle (it stays where it is).</summary>
    public void ResetCameraMouseDragTarget()
    {
        if (GetComponentInChildren<CameraDrag>(includeInactive: true) is not { } drag)
        {
            Log.Warning($"CameraSwitcher ▸ No CameraDrag found below '{Owner.Name}'; nothing to detach.");
            return;
        }
        drag.Target = null;
    }

    private void EnableDefaultCamera()
    {
        if (_isLocal) EnableCurrentDisableOthers(0);
    }

    private IEnumerator SetCameraAfterTwoFrames(int index)
    {
        yield return Wait.Frames(2);
        SetCamera(index);
    }

    private void SetCamera(int index)
    {
        if (!Owner.IsAlive())
        {
            Log.Warning("CameraSwitcher ▸ transform is null.");
            return;
        }
        var children = Transform.Children.ToArray();
        if (children.Length == 0)
        {
            Log.Warning("CameraSwitcher ▸ No child cameras under 'Cameras' root.");
            return;
        }
        foreach (var child in children)
            if (child.IsAlive()) child.Owner.SetActive(false);
        if (index < 0 || index >= children.Length)
        {
            Log.Warning($"Camera index out of range: {index}");
            FallbackCamera.Refresh(World);
            return;
        }
        var chosen = children[index];
        if (!chosen.IsAlive())
        {
            Log.Warning("CameraSwitcher ▸ Selected camera transform is null.");
            FallbackCamera.Refresh(World);
            return;
        }

        // Listeners go off before the chosen camera wakes, and the others step aside before its
        // own listener comes on, so a second listener is never on, not even for a moment.
        foreach (var listener in GetComponentsInChildren<AudioListener>(includeInactive: true)) listener.Enabled = false;
        chosen.Owner.SetActive(true);
        StandOthersDown();
        if (chosen.Owner.GetComponent<AudioListener>() is { } own) own.Enabled = true;
        _currentCameraIndex = index;
        if (_isLocal) LocalEvents.RaiseCameraChanged();
    }

    private void StandOthersDown()
    {
        foreach (var other in World.FindAll<CameraSwitcher>())
            if (!ReferenceEquals(other, this) && other.ShowsCamera) other.DisableAllCameras();
        FallbackCamera.Refresh(World);
    }

    private bool ShowsCamera => GetComponentInChildren<Camera>() is { Enabled: true };
}
