using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.VehiclePhysics;

namespace Velkor;

/// <summary>
/// The camera rig of a vehicle template, built into its empty "Cameras" child:
/// child 0 the gameplay chase camera (follows the vehicle root, orbits on a drag), child 1 the
/// cinematic camera, then the intro pivots "pivot1" and "pivot2". The intro flies from the
/// car's front left round its left side to where the chase camera rests behind it, so the cut
/// to the gameplay camera at the start does not jump. Both cameras are tagged main, carry a
/// listener and start switched off: the <see cref="CameraSwitcher"/> decides which one shows.
/// <code>VehicleCameraRig.AddTo(root.CreateChild(VehicleParts.Cameras));</code>
/// </summary>
public static class VehicleCameraRig
{
    public const string GameplayCameraName = "Gameplay Camera";
    public const string CinematicCameraName = "Cinematic Camera";
    public const string Pivot1Name = "pivot1";
    public const string Pivot2Name = "pivot2";

    public const float FieldOfView = 60;

    /// <summary>The intro starts a little tighter and opens to the gameplay field of view at its end.</summary>
    public const float CinematicStartFieldOfView = 50;

    public const float FarClip = 600;

    // The chase view: the car in the lower middle of the picture with the road ahead above it.
    public const float ChaseDistance = 7;
    public const float ChasePitch = 6;
    public const float ChaseHeight = 0.5f;
    public const float ChaseLookHeight = 1.7f;

    /// <summary>The control point of the intro: well out to the car's left, a little behind its middle.</summary>
    public static readonly Vector3 Pivot1LocalPosition = new(-9f, 0.8f, -1.5f);

    /// <summary>Fills <paramref name="cameras"/>, a direct child of the vehicle root, with the rig; returns its shots.</summary>
    public static CinematicCamera AddTo(SceneObject cameras)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        var vehicle = cameras.Transform.Parent
            ?? throw new ArgumentException("the camera rig belongs under a vehicle root", nameof(cameras));
        // The pivots and the shots' poses are in the vehicle's own space.
        cameras.Transform.LocalPosition = Vector3.Zero;
        cameras.Transform.LocalRotation = Quaternion.Identity;

        var gameplay = AddCamera(cameras, GameplayCameraName, FieldOfView);
        var drag = gameplay.Owner.AddComponent<CameraDrag>();
        drag.Distance = ChaseDistance;
        drag.Pitch = ChasePitch;
        drag.Height = ChaseHeight;
        drag.LookHeight = ChaseLookHeight;
        drag.Target = vehicle;
        var (restPosition, restRotation) = drag.RestingPose();
        gameplay.Transform.LocalPosition = restPosition;
        gameplay.Transform.LocalRotation = restRotation;

        var cinematic = AddCamera(cameras, CinematicCameraName, CinematicStartFieldOfView);
        var pivot1 = cameras.CreateChild(Pivot1Name).Transform;
        pivot1.LocalPosition = Pivot1LocalPosition;
        var pivot2 = cameras.CreateChild(Pivot2Name).Transform;
        pivot2.LocalPosition = restPosition;
        pivot2.LocalRotation = restRotation;

        var shots = cameras.AddComponent<CinematicCamera>();
        shots.cam = cinematic;
        shots.pivot1 = pivot1;
        shots.pivot2 = pivot2;
        cinematic.Transform.LocalPosition = shots.starterLocalPosition;
        cinematic.Transform.LocalRotation = Rotations.Euler(shots.starterLocalRotation);
        return shots;
    }

    private static Camera AddCamera(SceneObject cameras, string name, float fieldOfView)
    {
        var obj = cameras.CreateChild(name);
        // Off before anything is added, so that nothing of it wakes until the switcher picks it.
        obj.SetActive(false);
        obj.Tag = Tags.MainCamera;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.FarClip = FarClip;
        camera.ClearMode = CameraClearMode.Sky;
        obj.AddComponent<AudioListener>();
        return camera;
    }
}
