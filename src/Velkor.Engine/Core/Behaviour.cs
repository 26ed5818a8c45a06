using System.Collections;
using Velkor.Engine.Routines;

namespace Velkor.Engine;

/// <summary>
/// A component with an enabled flag and the per-frame callbacks. Only the callbacks a class
/// overrides are scheduled, so an idle behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;
    private List<DelayedCall>? _calls;

    /// <summary>Slot of this behaviour in each callback list; -1 when not scheduled.</summary>
    internal readonly int[] Slots = [-1, -1, -1];

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !IsCreated) return;
            if (value && Owner.ActiveInHierarchy) World.Lifecycle.Enable(this);
            else if (!value) World.Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, on an active object, and its enable callback has run.</summary>
    public bool IsActiveAndEnabled => IsEnabledNow;

    internal bool IsEnabledNow { get; set; }

    internal bool HasStarted { get; set; }

    internal bool StartQueued { get; set; }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once, before the first fixed step or frame callback after the behaviour was first enabled.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>
    /// Starts a routine and runs it at once up to its first wait. Refused with a warning on an
    /// inactive object or a destroyed behaviour.
    /// </summary>
    public Routine? StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (IsDestroyed || !Owner.ActiveInHierarchy)
        {
            Logging.Log.Warning($"Routine {body.GetType().Name} not started: '{Owner.Name}' is inactive or destroyed.");
            return null;
        }
        var routine = new Routine(this, body);
        (_routines ??= []).Add(routine);
        World.Routines.Start(routine);
        return routine;
    }

    /// <summary>Stops a routine; stopping one that already ended, or null, does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        foreach (var routine in _routines.ToArray()) routine.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    /// <summary>Calls <paramref name="action"/> after a delay in frame time; the call dies with this behaviour.</summary>
    public DelayedCall CallLater(Action action, float delaySeconds) => AddCall(action, delaySeconds, 0);

    /// <summary>Calls <paramref name="action"/> after a delay and then every <paramref name="intervalSeconds"/>.</summary>
    public DelayedCall CallRepeating(Action action, float delaySeconds, float intervalSeconds)
    {
        if (!(intervalSeconds > 0))
            throw new ArgumentOutOfRangeException(nameof(intervalSeconds), intervalSeconds, "interval must be positive");
        return AddCall(action, delaySeconds, intervalSeconds);
    }

    public void CancelCalls()
    {
        if (_calls is null) return;
        foreach (var call in _calls.ToArray()) call.Cancel();
        _calls.Clear();
    }

    public bool HasPendingCalls => _calls is { Count: > 0 } && _calls.Exists(c => c.IsPending);

    private DelayedCall AddCall(Action action, float delaySeconds, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new DelayedCall(this, action, World.Time.FrameTime + Math.Max(0, delaySeconds), interval);
        (_calls ??= []).Add(call);
        World.Routines.Schedule(call);
        return call;
    }

    internal void ForgetCall(DelayedCall call) => _calls?.Remove(call);
}
