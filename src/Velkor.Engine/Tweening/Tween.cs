using Velkor.Engine.Logging;
using Velkor.Engine.Routines;

namespace Velkor.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween or a sequence. A tween's timeline is its start
/// delay followed by its loops; its position moves along that timeline each frame (or when a
/// parent sequence moves it). Start values are read when the delay is over, so a tween placed
/// later in a sequence starts from wherever the earlier ones left its target.
/// </summary>
public abstract partial class Tween : IWaitable
{
    /// <summary>More loops than this in one advance are jumped over without their callbacks.</summary>
    private const int MaxLoopsPerAdvance = 64;

    private double _position;
    private int _loop;
    private double _mapped;
    private bool _entered;
    private bool _startCallbacksPending = true;
    private bool _paused;
    private Action? _onUpdate;
    private Action? _onComplete;

    private protected Tween(TweenSystem system)
    {
        System = system;
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => (float)LoopLength;

    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    public bool UsesUnscaledTime { get; private set; }

    /// <summary>The object this tween dies with, if any.</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)Math.Max(0, _position - Delay);

    /// <summary>False once killed or completed.</summary>
    public bool IsActive => !IsKilled;

    /// <summary>Active, not paused and not yet at its end.</summary>
    public bool IsPlaying => !IsKilled && !_paused && !IsAtEnd;

    bool IWaitable.IsDone => IsKilled;

    internal TweenSystem System { get; }

    /// <summary>The sequence this tween was placed in; it drives this tween from then on.</summary>
    internal TweenSequence? Parent { get; set; }

    internal bool IsKilled { get; private set; }

    /// <summary>True once the delay has ended and start values were read.</summary>
    internal bool HasEntered => _entered;

    internal bool HasMoved => _position > 0 || _entered;

    /// <summary>Delay plus all loops; infinite when looping forever.</summary>
    internal double TotalSpan
    {
        get
        {
            var duration = LoopLength;
            if (duration <= 0) return Delay;
            return Loops < 0 ? double.PositiveInfinity : Delay + duration * Loops;
        }
    }

    private bool IsAtEnd => _entered && _position >= TotalSpan;

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>
    /// Stops this tween for good. With <paramref name="complete"/> it first jumps to its end
    /// values (callbacks placed on the way are skipped) and raises its completion.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete)
        {
            try
            {
                JumpToEnd();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
        MarkKilled();
    }

    /// <summary>
    /// Moves to <paramref name="position"/> seconds after the delay: callbacks placed before it
    /// are skipped and values are evaluated there. Reaching the end completes the tween.
    /// </summary>
    public void Goto(float position)
    {
        if (IsKilled) return;
        try
        {
            var wasAtEnd = IsAtEnd;
            Seek(Delay + Math.Max(0, (double)position), fireCallbacks: false);
            if (IsKilled || wasAtEnd || !IsAtEnd) return;
            _onComplete?.Invoke();
            if (Parent is null) MarkKilled();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    internal void ChangeDelay(float seconds)
    {
        ThrowIfPlaced();
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be finite and not negative");
        Delay = seconds;
    }

    internal void ChangeLoops(int count, LoopMode mode)
    {
        ThrowIfPlaced();
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopMode = mode;
    }

    internal void ChangeUnscaledTime(bool unscaled) => UsesUnscaledTime = unscaled;

    internal void ChangeTarget(EngineObject? target) => Target = target;

    internal void AddUpdateHandler(Action action) => _onUpdate += action;

    internal void AddCompleteHandler(Action action) => _onComplete += action;

    /// <summary>One frame of the tween system: moves on by <paramref name="deltaTime"/> and dies at its end.</summary>
    internal void Advance(float deltaTime)
    {
        if (_paused) return;
        try
        {
            Seek(_position + deltaTime, fireCallbacks: true);
            if (IsAtEnd) MarkKilled();
        }
        catch (Exception e)
        {
            Report(e);
            MarkKilled();
        }
    }

    /// <summary>
    /// Moves the position to <paramref name="target"/> on the whole timeline. Forward moves with
    /// <paramref name="fireCallbacks"/> play through every loop boundary; other moves jump.
    /// </summary>
    internal void Seek(double target, bool fireCallbacks)
    {
        if (IsKilled) return;
        if (Target is not null && !Target.IsAlive())
        {
            MarkKilled();
            return;
        }
        var span = TotalSpan;
        target = Math.Clamp(target, 0, span);
        if (_entered && target == _position && !(fireCallbacks && _startCallbacksPending)) return;

        var wasAtEnd = IsAtEnd;
        var forward = target >= _position;
        _position = target;
        if (target < Delay)
        {
            // Back inside the delay (a parent rewound): show the start values.
            if (_entered) JumpTo(0, 0);
            return;
        }

        var (loop, mapped) = Locate(target - Delay);
        if (!_entered)
        {
            _entered = true;
            _loop = 0;
            _mapped = 0;
            CaptureStart();
        }
        if (fireCallbacks && forward) PlayForwardTo(loop, mapped);
        else JumpTo(loop, mapped);
        if (!fireCallbacks || IsKilled) return;
        _onUpdate?.Invoke();
        if (!wasAtEnd && target >= span) _onComplete?.Invoke();
    }

    /// <summary>Seconds of one loop; kept in double so times placed in a sequence compare exactly.</summary>
    private protected abstract double LoopLength { get; }

    /// <summary>Reads the start values; called once, when the delay first ends.</summary>
    private protected abstract void CaptureStart();

    /// <summary>
    /// Evaluates the loop's local time going from <paramref name="from"/> to <paramref name="to"/>
    /// (both in [0, <see cref="LoopLength"/>]). With <paramref name="includeFrom"/> things placed
    /// exactly at <paramref name="from"/> have not happened yet in this loop.
    /// </summary>
    private protected abstract void Traverse(double from, double to, bool includeFrom, bool fireCallbacks);

    /// <summary>Called once when the tween dies, however it dies.</summary>
    private protected virtual void OnKilled()
    {
    }

    private void MarkKilled()
    {
        if (IsKilled) return;
        IsKilled = true;
        OnKilled();
    }

    private void PlayForwardTo(int loop, double mapped)
    {
        var duration = LoopLength;
        for (var crossed = 0; _loop < loop; crossed++)
        {
            if (crossed == MaxLoopsPerAdvance)
            {
                JumpTo(loop, mapped);
                return;
            }
            var legEnd = IsForwardLeg(_loop) ? duration : 0;
            Traverse(_mapped, legEnd, _startCallbacksPending, fireCallbacks: true);
            if (IsKilled) return;
            _loop++;
            if (LoopMode == LoopMode.Restart)
            {
                Traverse(duration, 0, includeFrom: false, fireCallbacks: false);
                _mapped = 0;
            }
            else
            {
                _mapped = legEnd;
            }
            _startCallbacksPending = IsForwardLeg(_loop);
        }
        Traverse(_mapped, mapped, _startCallbacksPending, fireCallbacks: true);
        _mapped = mapped;
        _startCallbacksPending = false;
    }

    private void JumpTo(int loop, double mapped)
    {
        Traverse(_mapped, mapped, includeFrom: false, fireCallbacks: false);
        _loop = loop;
        _mapped = mapped;
        // Whatever sits exactly at the new position still happens on the next forward move.
        _startCallbacksPending = true;
    }

    private void JumpToEnd()
    {
        if (Target is not null && !Target.IsAlive()) return;
        if (IsAtEnd) return;
        if (Loops < 0)
        {
            if (!_entered)
            {
                _entered = true;
                CaptureStart();
            }
            JumpTo(_loop, LoopLength);
        }
        else
        {
            Seek(TotalSpan, fireCallbacks: false);
        }
        if (!IsKilled) _onComplete?.Invoke();
    }

    /// <summary>Splits a time after the delay into its loop and the local time that loop shows.</summary>
    private (int Loop, double Mapped) Locate(double active)
    {
        var duration = LoopLength;
        if (duration <= 0) return (0, 0);
        int loop;
        double local;
        if (Loops > 0 && active >= duration * Loops)
        {
            loop = Loops - 1;
            local = duration;
        }
        else
        {
            loop = (int)Math.Min(Math.Floor(active / duration), int.MaxValue - 1);
            local = Math.Clamp(active - loop * duration, 0, duration);
        }
        var mapped = IsForwardLeg(loop) ? local : duration - local;
        return (loop, mapped);
    }

    private bool IsForwardLeg(int loop) => LoopMode == LoopMode.Restart || loop % 2 == 0;

    private void ThrowIfPlaced()
    {
        if (Parent is not null)
            throw new InvalidOperationException("timing of a tween cannot change once it is placed in a sequence");
    }

    private void Report(Exception e)
    {
        var on = Target is null ? "" : $" on '{Target.Name}'";
        Log.Exception(e, $"{e.GetType().Name} in a tween{on}: {e.Message}");
    }
}
