using Velkor.Engine;

namespace Velkor;

public sealed class InitialCountdownTimer : Behaviour
{
    public delegate void CountdownTimerHasExpired();

    public static event CountdownTimerHasExpired? OnCountdownTimerHasExpired;

    internal static void RaiseForTests() => OnCountdownTimerHasExpired?.Invoke();

    public bool TryGetStartTime(out int startTimestamp)
    {
        startTimestamp = 0;
        return false;
    }

    public void SetStartTime()
    {
    }
}
