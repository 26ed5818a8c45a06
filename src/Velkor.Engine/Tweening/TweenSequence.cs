namespace Velkor.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Placed tweens belong to the sequence, which moves them
/// as its own position moves; its duration is the latest end of anything placed. Callbacks fire
/// when the position crosses their time going forward, once per loop.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<(double Start, Tween Tween)> _items = [];
    private readonly List<(double Time, Action Action)> _callbacks = [];
    private double _extent;
    private double _lastAppendStart;

    internal TweenSequence(TweenSystem system)
        : base(system)
    {
    }

    private protected override double LoopLength => _extent;

    /// <summary>Places <paramref name="tween"/> at the current end.</summary>
    public TweenSequence Append(Tween tween)
    {
        var start = _extent;
        Place(start, tween);
        _lastAppendStart = start;
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start of the last appended item, so both play together.</summary>
    public TweenSequence Join(Tween tween)
    {
        Place(_lastAppendStart, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence Insert(float time, Tween tween)
    {
        Place(CheckTime(time), tween);
        return this;
    }

    /// <summary>Adds a gap of <paramref name="seconds"/> at the current end.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        ThrowIfLocked();
        var start = _extent;
        _extent += CheckTime(seconds);
        _lastAppendStart = start;
        return this;
    }

    public TweenSequence AppendCallback(Action action) => AddCallback(_extent, action);

    public TweenSequence InsertCallback(float time, Action action) => AddCallback(CheckTime(time), action);

    private protected override void CaptureStart()
    {
    }

    private protected override void Traverse(double from, double to, bool includeFrom, bool fireCallbacks)
    {
        if (to >= from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var (start, tween) = _items[i];
                var local = to - start;
                // Not reached yet: it already shows its start, or has not read its start values.
                if (local < 0) continue;
                tween.Seek(local, fireCallbacks);
                if (IsKilled) return;
            }
            if (fireCallbacks) FireCallbacks(from, to, includeFrom);
        }
        else
        {
            // Going back, earlier tweens are applied last so their start values win.
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var (start, tween) = _items[i];
                if (!tween.HasEntered) continue;
                tween.Seek(Math.Max(0, to - start), fireCallbacks: false);
            }
        }
    }

    private protected override void OnKilled()
    {
        foreach (var (_, tween) in _items) tween.Kill();
    }

    private void FireCallbacks(double from, double to, bool includeFrom)
    {
        for (var i = 0; i < _callbacks.Count && !IsKilled; i++)
        {
            var (time, action) = _callbacks[i];
            if (time > to) return;
            if (time > from || (includeFrom && time == from)) action();
        }
    }

    private void Place(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked();
        if (tween.System != System)
            throw new ArgumentException("the tween belongs to another world", nameof(tween));
        if (tween.Parent is not null)
            throw new ArgumentException("the tween is already placed in a sequence", nameof(tween));
        if (tween.IsKilled || tween.HasMoved)
            throw new ArgumentException("only a tween that has not started playing can be placed in a sequence", nameof(tween));
        for (Tween? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, tween))
                throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        }
        var span = tween.TotalSpan;
        if (double.IsPositiveInfinity(span))
            throw new ArgumentException("an endlessly looping tween cannot be placed in a sequence", nameof(tween));

        tween.Parent = this;
        var index = _items.Count;
        while (index > 0 && _items[index - 1].Start > start) index--;
        _items.Insert(index, (start, tween));
        _extent = Math.Max(_extent, start + span);
    }

    private TweenSequence AddCallback(double time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThrowIfLocked();
        var index = _callbacks.Count;
        while (index > 0 && _callbacks[index - 1].Time > time) index--;
        _callbacks.Insert(index, (time, action));
        _extent = Math.Max(_extent, time);
        return this;
    }

    private void ThrowIfLocked()
    {
        // A parent sized itself from this sequence's duration when it was placed.
        if (Parent is not null)
            throw new InvalidOperationException("a sequence cannot change once it is placed in another sequence");
    }

    private static double CheckTime(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a time must be finite and not negative");
        return seconds;
    }
}
