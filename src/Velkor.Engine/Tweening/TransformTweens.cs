using System.Numerics;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Tweening;

/// <summary>Tweens of a transform's pose. Each is linked to the transform, so it dies with it.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenMove(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform.World, () => transform.Position, v => transform.Position = v, end, duration).LinkTo(transform);

    public static ValueTween<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform.World, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).LinkTo(transform);

    public static ValueTween<Vector3> TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform.World, () => transform.LocalScale, v => transform.LocalScale = v, end, duration).LinkTo(transform);

    /// <summary>Turns to a world rotation along the shorter arc.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Tween.To(transform.World, () => transform.Rotation, v => transform.Rotation = v, end, duration).LinkTo(transform);

    /// <summary>Turns to a local rotation along the shorter arc.</summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Tween.To(transform.World, () => transform.LocalRotation, v => transform.LocalRotation = v, end, duration).LinkTo(transform);

    /// <summary>Turns to local Euler angles (degrees) along the shorter arc.</summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        transform.TweenLocalRotation(Rotations.Euler(endEulerDegrees), duration);

    /// <summary>
    /// Turns by Euler degrees about the transform's own axes, relative to its rotation when the
    /// tween starts; whole turns (360 and more) are kept, not taken as no turn at all.
    /// </summary>
    public static ValueTween<Quaternion> TweenRotateBy(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tween.To(
            transform.World,
            () => transform.LocalRotation,
            v => transform.LocalRotation = v,
            Quaternion.Identity,
            duration,
            (start, _, t) => start * Rotations.Euler(eulerDegrees * t)).LinkTo(transform);

    /// <summary>Moves the world position along a Catmull-Rom curve from where it is through <paramref name="waypoints"/>, at constant speed before easing.</summary>
    public static ValueTween<Vector3> TweenPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10)
    {
        var follower = CreateFollower(waypoints, resolution);
        return Tween.To(transform.World, () => transform.Position, v => transform.Position = v, waypoints[^1], duration, follower.Evaluate)
            .LinkTo(transform);
    }

    /// <summary>As <see cref="TweenPath"/>, in the parent's space.</summary>
    public static ValueTween<Vector3> TweenLocalPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10)
    {
        var follower = CreateFollower(waypoints, resolution);
        return Tween.To(transform.World, () => transform.LocalPosition, v => transform.LocalPosition = v, waypoints[^1], duration, follower.Evaluate)
            .LinkTo(transform);
    }

    /// <summary>Kills every tween linked to this component (transform tweens are linked to the transform).</summary>
    public static int KillTweens(this Component component, bool complete = false) =>
        component.World.FindSystem<TweenSystem>()?.KillTweensOf(component, complete) ?? 0;

    private static PathFollower CreateFollower(IReadOnlyList<Vector3> waypoints, int resolution)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count == 0) throw new ArgumentException("a path needs at least one waypoint", nameof(waypoints));
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        return new PathFollower([.. waypoints], resolution);
    }
}
