namespace Velkor.Net;

/// <summary>
/// Wakes a thread that waits for work the moment work is posted, so nothing waits out a poll
/// interval. Waiting clears the signal before the waiter looks at its queue, so a post that
/// lands while it works wakes it again rather than being missed. Never disposed: the event waits
/// on a monitor, holding no handle, and a late wake-up after its owner stopped must stay harmless.
/// </summary>
internal sealed class WakeSignal
{
    private readonly ManualResetEventSlim _event = new(false);

    public void Set() => _event.Set();

    /// <summary>Waits until set or until <paramref name="timeout"/>, then clears the signal.</summary>
    public void Wait(TimeSpan timeout)
    {
        _event.Wait(timeout);
        _event.Reset();
    }
}
