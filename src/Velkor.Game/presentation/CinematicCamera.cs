using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Tweening;

namespace Velkor;

/// <summary>
/// The two scripted shots of a round on the rig's cinematic camera: the intro, which flies the
/// camera along a curve from its starter pose through <see cref="pivot1"/> to
/// <see cref="pivot2"/> and then eases the field of view, and the race-end pose. The shots run
/// on every rig whose component is enabled; only the local player's rig shows them.
/// </summary>
[Requires(typeof(CameraSwitcher))]
public sealed partial class CinematicCamera : Behaviour
{
    /// <summary>Interpolation samples per segment of the intro curve.</summary>
    public const int PathResolution = 10;

    public const int MinPathSegments = 24;
    public const int MaxPathSegments = 120;

    /// <summary>Path segments per local unit of the control polygon.</summary>
    public const int SegmentsPerUnit = 8;

    private const float _fovDuration = 0.8f;

    public Camera? cam;
    public Transform? pivot1;
    public Transform? pivot2;
    public float duration = 1.6f;
    public float fovTarget = 60f;
    public Vector3 starterLocalPosition = new(-2.1f, 0.45f, 4.38f);
    public Vector3 starterLocalRotation = new(-0.6f, 150.9f, 0f);
    public Vector3 raceEndLocalPosition = new(-2.2f, 0.45f, 5.24f);
    public Vector3 raceEndLocalRotation = new(3.15f, 170.49f, 0f);

    private Vector3[] _path = [];
    private CameraSwitcher? _cameraSwitcher;

    /// <summary>The last path built for the intro, in the camera's parent space.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    protected override void OnCreate() => _cameraSwitcher = GetComponent<CameraSwitcher>();

    protected override void OnEnable() => LocalEvents.ToggleCinematicCamera += HandleToggleCinematicCamera;

    protected override void OnDisable() => LocalEvents.ToggleCinematicCamera -= HandleToggleCinematicCamera;

    /// <summary>
    /// The quadratic Bezier curve from <paramref name="c"/> with control point
    /// <paramref name="p1"/> to <paramref name="p2"/> as n + 1 points, n growing with the
    /// length of the control polygon within <see cref="MinPathSegments"/>..<see cref="MaxPathSegments"/>.
    /// </summary>
    public static Vector3[] BuildPath(Vector3 c, Vector3 p1, Vector3 p2)
    {
        var length = Vector3.Distance(c, p1) + Vector3.Distance(p1, p2);
        var segments = float.IsFinite(length)
            ? (int)Math.Clamp(MathF.Ceiling(SegmentsPerUnit * length), MinPathSegments, MaxPathSegments)
            : MinPathSegments;
        var path = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var u = 1 - t;
            path[i] = u * u * c + 2 * t * u * p1 + t * t * p2;
        }
        return path;
    }

    private void HandleToggleCinematicCamera(bool enabled, CinematicType type)
    {
        if (!enabled)
        {
            _cameraSwitcher?.EnableCurrentDisableOthers(0);
            return;
        }
        _cameraSwitcher?.EnableCurrentDisableOthers(1);
        switch (type)
        {
            case CinematicType.RaceEnd:
                PlayRaceEnd();
                break;
            case CinematicType.Starter:
                PlayIntro();
                break;
        }
    }

    private void PlayRaceEnd()
    {
        if (!HasCamera(CinematicType.RaceEnd)) return;
        cam.Transform.LocalPosition = raceEndLocalPosition;
        cam.Transform.LocalRotation = Rotations.Euler(raceEndLocalRotation);
    }

    private void PlayIntro()
    {
        if (!HasCamera(CinematicType.Starter)) return;
        if (!pivot1.IsAlive() || !pivot2.IsAlive())
        {
            Log.Warning($"CinematicCamera ▸ A pivot of the intro path is missing on '{Transform.Root.Owner.Name}'; the intro is skipped.");
            return;
        }
        var shot = cam.Transform;
        shot.LocalPosition = starterLocalPosition;
        shot.LocalRotation = Rotations.Euler(starterLocalRotation);
        _path = BuildPath(shot.LocalPosition, pivot1.LocalPosition, pivot2.LocalPosition);

        var camera = cam;
        Tween.Sequence(World)
            .Append(shot.TweenLocalPath(_path, duration, PathResolution).SetEasing(Easing.Linear))
            .Join(shot.TweenLocalRotation(pivot2.LocalRotation, duration).SetEasing(Easing.Linear))
            .Append(Tween.To(World, () => camera.FieldOfView, v => camera.FieldOfView = v, fovTarget, _fovDuration)
                .SetEasing(Easing.InOutQuad)
                .LinkTo(camera));
    }

    [MemberNotNullWhen(true, nameof(cam))]
    private bool HasCamera(CinematicType shot)
    {
        if (cam.IsAlive()) return true;
        Log.Warning($"CinematicCamera ▸ No cinematic camera on '{Transform.Root.Owner.Name}'; the {shot} shot is skipped.");
        return false;
    }
}
