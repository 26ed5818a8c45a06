namespace Velkor.Engine.Tweening;

/// <summary>
/// Advances every playing tween of a world once per frame, after routines, by the frame's
/// scaled or unscaled delta. Tweens placed in a sequence are left to the sequence.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = [];
    private bool _shutDown;

    /// <summary>Kills every tween linked to <paramref name="target"/>; returns how many were killed.</summary>
    public int KillTweensOf(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // Indexed: completion callbacks may create tweens.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null || !ReferenceEquals(tween.Target, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween of the world; returns how many were killed.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal void Add(Tween tween)
    {
        ObjectDisposedException.ThrowIf(_shutDown, this);
        _tweens.Add(tween);
    }

    protected internal override void Animate()
    {
        var scaled = World.Time.DeltaTime;
        var unscaled = World.Time.UnscaledDeltaTime;
        // Tweens created by callbacks during this pass start next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null) continue;
            tween.Advance(tween.UsesUnscaledTime ? unscaled : scaled);
        }
        _tweens.RemoveAll(static t => t.IsKilled || t.Parent is not null);
    }

    protected internal override void Shutdown()
    {
        _shutDown = true;
        foreach (var tween in _tweens) tween.Kill();
        _tweens.Clear();
    }
}
