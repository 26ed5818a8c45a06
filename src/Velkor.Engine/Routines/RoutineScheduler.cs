/*
 * Steps routines and parks each one in the list of the phase that should wake it: frame, end of
 * frame or fixed step. Starting and resuming both go through Advance, which runs the body to its
 * next yield and picks the list from what was yielded. Only the frame list is tested with IsReady;
 * the other two resume whatever is still running. Each pass swaps in the spare list before
 * iterating, so anything added by a callback goes to the new list instead of changing the one
 * being walked.
 */
using System.Collections;

namespace Velkor.Engine.Routines;

/// <summary>
/// Resumes the routines and delayed calls of one world in their frame phases. Lists are
/// swapped rather than reallocated, so waiting routines cost no allocation per frame.
/// </summary>
internal sealed class RoutineScheduler(World world)
{
    private List<Routine> _frame = [];
    private List<Routine> _frameSpare = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameSpare = [];
    private List<Routine> _fixedStep = [];
    private List<Routine> _fixedStepSpare = [];
    private List<DelayedCall> _calls = [];
    private List<DelayedCall> _callsSpare = [];

    /// <summary>Routines still running; a stopped one may sit in a list until its phase comes round.</summary>
    public int RoutineCount =>
        _frame.Count(r => r.IsRunning) + _endOfFrame.Count(r => r.IsRunning) + _fixedStep.Count(r => r.IsRunning);

    /// <summary>
    /// Runs the body up to its first yield within this call, not on the next frame.
    /// </summary>
    public void Start(Routine routine) => Advance(routine);

    public void Schedule(DelayedCall call) => _calls.Add(call);

    /// <summary>The frame phase: routines whose frame-time wait is over, then due delayed calls.</summary>
    public void ResumeFrame()
    {
        var current = _frame;
        _frame = _frameSpare;
        foreach (var routine in current)
        {
            if (!routine.IsRunning) continue;
            if (IsReady(routine)) Advance(routine);
            else if (routine.IsRunning) _frame.Add(routine);
        }
        current.Clear();
        _frameSpare = current;
        // Runs after the routines, so a call they schedule that is already due fires in this same
        // pass.
        RunCalls();
    }

    public void ResumeEndOfFrame() => ResumeAll(ref _endOfFrame, ref _endOfFrameSpare);

    public void ResumeFixedStep() => ResumeAll(ref _fixedStep, ref _fixedStepSpare);

    private void ResumeAll(ref List<Routine> list, ref List<Routine> spare)
    {
        var current = list;
        list = spare;
        foreach (var routine in current)
            if (routine.IsRunning) Advance(routine);
        current.Clear();
        spare = current;
    }

    private void RunCalls()
    {
        var current = _calls;
        _calls = _callsSpare;
        var now = world.Time.FrameTime;
        foreach (var call in current)
        {
            if (!call.IsPending) continue;
            if (call.DueAt <= now) call.Fire(world);
            // A repeating call is still pending after firing and fires at most once per pass: due
            // 1.0, interval 0.1, now 1.35 fires once and is next due at 1.1.
            if (call.IsPending) _calls.Add(call);
        }
        current.Clear();
        _callsSpare = current;
    }

    private void Advance(Routine routine)
    {
        // False means the body ended, failed or stopped itself, so it is not parked again.
        if (!routine.Step(world)) return;
        var clock = world.Time;
        routine.WaitStartFrame = clock.FrameCount;
        routine.Child = null;
        switch (routine.Current)
        {
            case EndOfFrameWait:
                _endOfFrame.Add(routine);
                return;
            case FixedStepWait:
                _fixedStep.Add(routine);
                return;
            case SecondsWait seconds:
                // IsReady must compare against the same clock chosen here, scaled or unscaled.
                routine.WakeAt = (seconds.RealTime ? clock.UnscaledTime : clock.FrameTime) + seconds.Duration;
                break;
            case IEnumerator nested:
                // Keeping the child lets IsReady wait for it and lets stopping the parent stop it
                // too.
                routine.Child = routine.Owner.StartRoutine(nested);
                break;
        }
        _frame.Add(routine);
    }

    private bool IsReady(Routine routine)
    {
        var clock = world.Time;
        // No wait ends in the frame it began, not even one of zero seconds or an already true
        // condition.
        if (clock.FrameCount <= routine.WaitStartFrame) return false;
        switch (routine.Current)
        {
            case null:
                return true;
            case FramesWait frames:
                // A wait of 3 frames begun in frame 10 ends in frame 13.
                return clock.FrameCount >= routine.WaitStartFrame + frames.Count;
            case SecondsWait seconds:
                return (seconds.RealTime ? clock.UnscaledTime : clock.FrameTime) >= routine.WakeAt;
            case ConditionWait condition:
                try
                {
                    return condition.IsSatisfied();
                }
                catch (Exception e)
                {
                    world.ReportCallbackFailure(routine.Owner, "routine wait condition", e);
                    routine.Stop();
                    return false;
                }
            case IEnumerator:
                // A missing child counts as finished, so the parent cannot hang on it.
                return routine.Child is not { IsRunning: true };
            case IWaitable waitable:
                return waitable.IsDone;
            default:
                // An unrecognised yielded value acts like null and waits one frame.
                return true;
        }
    }
}
