/*
 * Holds an action and its due time; the scheduler calls Fire once that time has come and keeps the
 * call only while it is pending.
 */
namespace Velkor.Engine.Routines;

/// <summary>A call scheduled by a behaviour in frame time; it dies with its behaviour.</summary>
public sealed class DelayedCall
{
    private readonly Action _action;

    internal DelayedCall(Behaviour owner, Action action, double dueAt, float interval)
    {
        Owner = owner;
        _action = action;
        DueAt = dueAt;
        Interval = interval;
    }

    public Behaviour Owner { get; }

    public bool IsPending { get; private set; } = true;

    internal double DueAt { get; private set; }

    internal float Interval { get; }

    public void Cancel()
    {
        if (!IsPending) return;
        IsPending = false;
        Owner.ForgetCall(this);
    }

    internal void Fire(World world)
    {
        // Settled before the action runs, so the action may cancel a repeating call and a throw
        // changes nothing here. The next time counts from the old one: due 2.0, interval 0.5,
        // fired at 2.3 gives 2.5.
        if (Interval > 0) DueAt += Interval;
        else Cancel();
        try
        {
            _action();
        }
        catch (Exception e)
        {
            world.ReportCallbackFailure(Owner, "delayed call", e);
        }
    }
}
