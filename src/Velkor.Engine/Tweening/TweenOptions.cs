namespace Velkor.Engine.Tweening;

/// <summary>Chained settings of any tween; each returns the tween it was called on.</summary>
public static class TweenOptions
{
    /// <summary>Waits <paramref name="seconds"/> before the first loop; start values are read when it ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops, or forever with -1.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopMode mode = LoopMode.Restart) where T : Tween
    {
        tween.ChangeLoops(count, mode);
        return tween;
    }

    /// <summary>Advances with real time, unaffected by the time scale. Tweens inside a sequence follow the sequence.</summary>
    public static T UseUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.ChangeUnscaledTime(unscaled);
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: it dies quietly once the target is destroyed and is found by kill-by-target.</summary>
    public static T LinkTo<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.ChangeTarget(target);
        return tween;
    }

    /// <summary>Runs after every frame in which the tween's values were evaluated.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddUpdateHandler(action);
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end (also when killed with completion).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddCompleteHandler(action);
        return tween;
    }
}
