using System.Numerics;

namespace Velkor.Engine.Tweening;

/// <summary>Creation of tweens. Each starts playing at once in its world's <see cref="TweenSystem"/>.</summary>
public abstract partial class Tween
{
    /// <summary>Tweens any value with its own interpolation function; new tween targets are built on this.</summary>
    public static ValueTween<T> To<T>(World world, Func<T> getter, Action<T> setter, T end, float duration, Interpolator<T> interpolate)
    {
        var system = SystemOf(world);
        var tween = new ValueTween<T>(system, getter, setter, end, duration, interpolate);
        system.Add(tween);
        return tween;
    }

    public static ValueTween<float> To(World world, Func<float> getter, Action<float> setter, float end, float duration) =>
        To(world, getter, setter, end, duration, Interpolators.Float);

    public static ValueTween<int> To(World world, Func<int> getter, Action<int> setter, int end, float duration) =>
        To(world, getter, setter, end, duration, Interpolators.Int);

    public static ValueTween<Vector2> To(World world, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(world, getter, setter, end, duration, Interpolators.Vector2);

    public static ValueTween<Vector3> To(World world, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(world, getter, setter, end, duration, Interpolators.Vector3);

    /// <summary>Also tweens colours, as RGBA.</summary>
    public static ValueTween<Vector4> To(World world, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        To(world, getter, setter, end, duration, Interpolators.Vector4);

    public static ValueTween<Quaternion> To(World world, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        To(world, getter, setter, end, duration, Interpolators.Rotation);

    /// <summary>An empty sequence, playing; place tweens and callbacks in it before its first frame.</summary>
    public static TweenSequence Sequence(World world)
    {
        var system = SystemOf(world);
        var sequence = new TweenSequence(system);
        system.Add(sequence);
        return sequence;
    }

    private static TweenSystem SystemOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ObjectDisposedException.ThrowIf(world.IsDisposed, world);
        return world.GetSystem<TweenSystem>();
    }
}
