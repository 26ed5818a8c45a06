using System.Collections;

namespace Velkor.Engine.Routines;

/// <summary>A running routine: a handle to stop it or to wait for it.</summary>
public sealed class Routine : IWaitable
{
    private readonly IEnumerator _body;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    bool IWaitable.IsDone => !IsRunning;

    internal int WaitStartFrame;
    internal double WakeAt;
    internal object? Current;
    internal Routine? Child;

    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
        Child?.Stop();
    }

    /// <summary>Steps the body once; returns false when it has ended (normally, by error or by stop).</summary>
    internal bool Step(World world)
    {
        if (!IsRunning) return false;
        try
        {
            if (_body.MoveNext())
            {
                Current = _body.Current;
                return IsRunning;
            }
        }
        catch (Exception e)
        {
            world.ReportCallbackFailure(Owner, $"routine {_body.GetType().Name}", e);
        }
        Finish();
        return false;
    }

    private void Finish()
    {
        IsRunning = false;
        Current = null;
        Owner.ForgetRoutine(this);
        (_body as IDisposable)?.Dispose();
    }
}
